using Microsoft.Xna.Framework;

namespace Gemfall.Desktop.Rendering;

/// <summary>A uniform scale about a point in window pixels: how a pressed button shrinks with what is on it.</summary>
public readonly record struct ScreenTransform(float Scale, Vector2 Offset)
{
    public static readonly ScreenTransform Identity = new(1f, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    /// <summary>This transform after first scaling by <paramref name="factor"/> about <paramref name="centre"/>.</summary>
    public ScreenTransform ScaledAbout(Vector2 centre, float factor) => new(Scale * factor, centre * (1f - factor) * Scale + Offset);
}
