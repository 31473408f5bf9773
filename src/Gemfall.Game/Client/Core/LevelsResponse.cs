namespace Gemfall.Game.Client.Core;

/// <summary>The tournaments currently offered for the game.</summary>
public sealed class LevelsResponse : Response
{
    public List<LevelsResponseData>? data;
}
