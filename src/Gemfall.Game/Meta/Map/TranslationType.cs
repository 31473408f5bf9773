namespace Gemfall.Game.Meta.Map;

/// <summary>How the character gets to a level it is sent to.</summary>
public enum TranslationType
{
    Teleportation = 0,
    Walk = 1,
}
