using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// A banner of the level screen (a compliment, "no more matches", level complete): each time it is shown it
/// plays its animation from the start, and hides itself when the animation ends.
/// </summary>
public sealed class HudBanner : Behaviour
{
    /// <summary>The clip played when the banner is shown.</summary>
    public const string ShowClip = "show";

    private Animation? _animation;

    // Made once: a compliment shows again and again in a cascade, each time handing its end to the clip.
    private readonly Action _hide;

    public HudBanner() => _hide = Hide;

    protected override void Awake() => _animation = node.GetComponent<Animation>();

    protected override void OnEnable() => _animation?.Play(ShowClip, _hide);

    private void Hide()
    {
        if (!node.IsDestroyed)
        {
            node.SetActive(false);
        }
    }

    /// <summary>
    /// The banner's clip: it pops in, holds, then grows and fades away over <paramref name="seconds"/>; the
    /// nodes at <paramref name="fading"/> (the banner's text and glow) fade with it.
    /// </summary>
    public static AnimationClip Clip(float seconds, params string[] fading)
    {
        var clip = new AnimationClip(ShowClip);
        float pop = MathF.Min(0.3f, seconds * 0.2f);
        float fadeFrom = seconds * 0.72f;
        clip.Track(TrackProperty.Scale)
            .Key(0f, new System.Numerics.Vector2(0.3f, 0.3f))
            .Key(pop, new System.Numerics.Vector2(1.12f, 1.12f), Ease.OutBack)
            .Key(pop + 0.12f, System.Numerics.Vector2.One, Ease.InOutSine)
            .Key(fadeFrom, System.Numerics.Vector2.One)
            .Key(seconds, new System.Numerics.Vector2(1.25f, 1.25f), Ease.InQuad);
        foreach (string path in fading)
        {
            clip.Track(TrackProperty.Alpha, path)
                .Key(0f, 0f)
                .Key(pop * 0.6f, 1f, Ease.OutQuad)
                .Key(fadeFrom, 1f)
                .Key(seconds, 0f, Ease.InQuad);
        }

        clip.length = seconds;
        return clip;
    }
}
