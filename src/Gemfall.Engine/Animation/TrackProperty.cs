namespace Gemfall.Engine;

/// <summary>What a track of a clip drives on its target node.</summary>
public enum TrackProperty
{
    /// <summary>Local x and y (z is left alone).</summary>
    Position,
    PositionX,
    PositionY,
    /// <summary>Local scale x and y.</summary>
    Scale,
    /// <summary>Local rotation in degrees.</summary>
    Rotation,
    /// <summary>Tint (r, g, b, a) of the node's image, label or sprite.</summary>
    Color,
    /// <summary>Only the alpha of the node's tint.</summary>
    Alpha,
    /// <summary>The node is active while the value is 0.5 or more (never blended).</summary>
    Active,
}
