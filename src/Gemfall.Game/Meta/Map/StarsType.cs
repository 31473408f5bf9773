namespace Gemfall.Game.Meta.Map;

/// <summary>How a marker shows its stars: three single stars, or one plaque per star count.</summary>
public enum StarsType
{
    Separated = 0,
    Solid = 1,
}
