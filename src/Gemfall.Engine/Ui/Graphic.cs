namespace Gemfall.Engine;

/// <summary>A visible UI element with a tint; when <see cref="raycastTarget"/> is set it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite drawn in a UI rect: stretched, nine-sliced, or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0..1, for filled images (score bars, timers).</summary>
    public float fillAmount = 1f;
    public bool preserveAspect;
}

/// <summary>A whole texture (downloaded pictures, avatars) drawn in a UI rect.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>Part of the texture shown: x, y, width, height in 0..1.</summary>
    public System.Numerics.Vector4 uvRect = new(0, 0, 1, 1);
}
