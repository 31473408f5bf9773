using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>Makes a sparkle of the map's sky breathe in and out on game time.</summary>
internal sealed class MapTwinkle : Behaviour
{
    public float BaseAlpha = 1f;
    public float Speed = 1.5f;
    public float Phase;

    private SpriteRenderer? _sprite;

    protected override void Awake() => _sprite = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_sprite == null) return;
        float k = 0.5f + 0.5f * MathF.Sin(Time.time * Speed + Phase);
        _sprite.color = _sprite.color.WithAlpha(BaseAlpha * (0.25f + 0.75f * k * k));
    }
}
