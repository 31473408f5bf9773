/*
 * Adds no fields; the inherited success and message tell whether the score was accepted.
 */
namespace Gemfall.Game.Client.Core;

public sealed class SaveScoreResponse : Response;
