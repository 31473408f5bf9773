/*
 * Adds no fields; the inherited success and message carry the whole outcome.
 */
namespace Gemfall.Game.Client.Core;

public sealed class UpdatePasswordResponse : Response;
