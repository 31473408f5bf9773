/*
 * Adds no fields to Response; it gives logout its own reply type.
 */
namespace Gemfall.Game.Client.Core;

public sealed class LogoutResponse : Response;
