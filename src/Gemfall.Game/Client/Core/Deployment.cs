namespace Gemfall.Game.Client.Core;

/// <summary>Which Kolvane server the client talks to.</summary>
public enum Deployment
{
    Development = 0,
    Staging = 1,
    Production = 2,
    Custom = 3,
}
