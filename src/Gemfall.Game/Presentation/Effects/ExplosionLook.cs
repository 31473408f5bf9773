using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// The look of one pooled explosion: each time the pool lends it out, a glow and a ring flash up in the colour of
/// the item that burst and a few shards of it fly apart and fall. Its pieces are made once and reused, and it runs
/// on game time in its own update, so a long cascade allocates nothing for it.
/// </summary>
public sealed class ExplosionLook : Behaviour
{
    /// <summary>How long one burst lasts (the pool takes the effect back later, after a second).</summary>
    public const float Seconds = 0.45f;

    private const int ShardCount = 5;

    // Gravity on the shards, in board units per second squared (before the pool node's scale).
    private const float Fall = 9f;

    private SpriteRenderer? _glow;
    private SpriteRenderer? _ring;
    private readonly SpriteRenderer?[] _shards = new SpriteRenderer?[ShardCount];
    private readonly Vector2[] _velocity = new Vector2[ShardCount];
    private readonly float[] _spin = new float[ShardCount];
    private ExplosionEffect? _effect;
    private float _startedAt;
    private bool _pending;
    private bool _running;
    private int _burst;

    /// <summary>
    /// Adds the look to a pooled explosion's node (once). On a board that shows motion its pieces are made now, with
    /// the pool before play, not by the first burst in the middle of a cascade.
    /// </summary>
    public static ExplosionLook AddTo(Node effect, LevelManager? board = null)
    {
        ArgumentNullException.ThrowIfNull(effect);
        var look = effect.GetOrAddComponent<ExplosionLook>();
        if (EffectParts.Shows(board))
        {
            look.EnsurePieces();
        }

        return look;
    }

    /// <summary>True while a burst is on screen.</summary>
    public bool IsPlaying => _running;

    protected override void OnEnable()
    {
        // The pool shows the node first and tells it its colour and place right after: the burst starts in Update.
        _pending = true;
        _running = false;
        ShowPieces(false);
    }

    protected override void Update()
    {
        if (_pending)
        {
            _pending = false;
            Begin();
        }

        if (!_running)
        {
            return;
        }

        _effect ??= GetComponent<ExplosionEffect>();
        float t = Time.time - _startedAt;
        if (t >= Seconds || _effect is { stopped: true })
        {
            _running = false;
            ShowPieces(false);
            return;
        }

        float k = t / Seconds;
        if (_glow is { } glow)
        {
            glow.node.localScale = new Vector2(0.8f + 0.7f * k, 0.8f + 0.7f * k);
            glow.color = glow.color.WithAlpha((1f - k) * (1f - k));
        }

        if (_ring is { } ring)
        {
            float s = 0.3f + 1.1f * MathF.Sqrt(k);
            ring.node.localScale = new Vector2(s, s);
            ring.color = ring.color.WithAlpha(1f - k);
        }

        for (int i = 0; i < ShardCount; i++)
        {
            if (_shards[i] is not { } shard)
            {
                continue;
            }

            Vector2 v = _velocity[i];
            shard.node.localPosition = new Vector3(v.X * t, v.Y * t - 0.5f * Fall * t * t, 0f);
            shard.node.localRotation = _spin[i] * t;
            shard.color = shard.color.WithAlpha(1f - k * k);
        }
    }

    private void Begin()
    {
        _effect ??= GetComponent<ExplosionEffect>();
        if (_effect is null || _effect.item is null || !EffectParts.Shows(LevelManager.THIS))
        {
            return;
        }

        EnsurePieces();
        Color tint = EffectParts.Tint(_effect.color);
        Color light = EffectParts.Light(_effect.color);
        _glow!.color = light;
        _ring!.color = tint;
        // The colour as the pool was told it with the item, not read from the item: by now a board that reuses its
        // items may have brought it back as another.
        int seed = EffectParts.Seed(node.position) + _burst++ * 7919 + _effect.color;
        for (int i = 0; i < ShardCount; i++)
        {
            float angle = (i + EffectParts.Scatter(seed, i) * 0.8f) / ShardCount * MathF.Tau;
            float speed = 4f + 3f * EffectParts.Scatter(seed, i + 50);
            // Thrown out and a little upwards, so they arc before they fall.
            _velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed + 2.5f);
            _spin[i] = (EffectParts.Scatter(seed, i + 90) - 0.5f) * 900f;
            _shards[i]!.color = i % 2 == 0 ? tint : light;
        }

        _startedAt = Time.time;
        _running = true;
        ShowPieces(true);
    }

    private void EnsurePieces()
    {
        if (_glow is not null)
        {
            return;
        }

        _glow = EffectParts.Sprite(node, "Glow", BoardArt.Glow, Color.white, Vector2.Zero, 2.2f);
        _ring = EffectParts.Sprite(node, "Ring", BoardArt.ExplosionRing, Color.white, Vector2.Zero, 2f);
        for (int i = 0; i < ShardCount; i++)
        {
            _shards[i] = EffectParts.Sprite(node, "Shard", BoardArt.Shard, Color.white, Vector2.Zero, 0.55f);
        }
    }

    private void ShowPieces(bool show)
    {
        _glow?.node.SetActive(show);
        _ring?.node.SetActive(show);
        foreach (SpriteRenderer? shard in _shards)
        {
            shard?.node.SetActive(show);
        }
    }
}
