/*
 * Adds no payload of its own, so the outcome is read from Response's members.
 */
namespace Gemfall.Game.Client.Core;

public sealed class GetPasswordCheckResponse : Response;
