using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Hud;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// The looks of a bomb or colour booster tapped onto the board: the booster's symbol drops onto the cell and
/// swells, then a firework bursts (in the item's colour for the bomb, white for the colours, which also blow a
/// ring over the 3 × 3 they repaint). Only looks: the booster's work is done by <see cref="BoostAnimation"/>.
/// </summary>
public static class BoostEffect
{
    /// <summary>How long the firework stays.</summary>
    public const float FireworkSeconds = 1f;

    /// <summary>How long the colours' ring stays.</summary>
    public const float BurstSeconds = 0.4f;

    public const string LookName = "Look";

    private const int Sparks = 16;

    /// <summary>Adds the symbol coming down onto the cell to <paramref name="clip"/>, up to <paramref name="showAt"/>.</summary>
    public static void Approach(LevelManager board, Node effect, BoostType kind, AnimationClip clip, float showAt)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(effect);
        ArgumentNullException.ThrowIfNull(clip);
        if (!EffectParts.Shows(board))
        {
            return;
        }

        float cell = board.squareWidth;
        SpriteRenderer look = EffectParts.Sprite(effect, LookName, BoostArt.Symbol(kind), Color.white, Vector2.Zero, cell * 1.1f);
        look.node.localScale = new Vector2(2.2f, 2.2f);
        clip.Track(TrackProperty.Scale, LookName)
            .Key(0f, new Vector2(2.2f, 2.2f))
            .Key(showAt * 0.6f, new Vector2(0.9f, 0.9f), Ease.InCubic)
            .Key(showAt * 0.8f, new Vector2(1.05f, 1.05f), Ease.OutQuad)
            .Key(showAt, new Vector2(1.5f, 1.5f), Ease.InQuad);
        clip.Track(TrackProperty.Alpha, LookName)
            .Key(0f, 0f).Key(showAt * 0.4f, 1f, Ease.OutQuad).Key(showAt, 1f).Key(showAt + 0.08f, 0f);
        clip.Track(TrackProperty.Rotation, LookName)
            .Key(0f, kind == BoostType.Bomb ? -25f : 40f).Key(showAt * 0.6f, 0f, Ease.OutQuad)
            .Key(showAt * 0.8f, kind == BoostType.Bomb ? 8f : -10f).Key(showAt, 0f);
    }

    /// <summary>
    /// The burst at <paramref name="at"/>: a firework tinted with the colour of the item in the cell for the bomb
    /// (<paramref name="colour"/>), white for the colours, which add a ring.
    /// </summary>
    public static Node? Burst(LevelManager board, Vector3 at, BoostType kind, int colour)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (!EffectParts.Shows(board))
        {
            return null;
        }

        float cell = board.squareWidth;
        Color tint = kind == BoostType.Bomb ? EffectParts.Tint(colour) : Color.white;
        Color light = kind == BoostType.Bomb ? EffectParts.Light(colour) : Color.FromHex("#E9DEFF");
        Node root = EffectParts.Root(board, "BoostFirework", at, FireworkSeconds);
        int seed = EffectParts.Seed(at);

        var flash = EffectParts.Sprite(root, "Flash", BoardArt.Glow, Color.white, Vector2.Zero, cell * 1.8f);
        Tween.Scale(flash.node, 2f, 0.25f);
        Tween.Fade(flash.node, 0f, 0.35f);

        for (int i = 0; i < Sparks; i++)
        {
            float angle = (i + EffectParts.Scatter(seed, i) * 0.7f) / Sparks * MathF.Tau;
            float distance = cell * (1.3f + EffectParts.Scatter(seed, i + 50) * 1.3f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Color c = kind == BoostType.Random_color ? EffectParts.Light(i % 6) : i % 2 == 0 ? tint : light;
            var spark = EffectParts.Sprite(root, "Spark", BoardArt.Spark, c, dir * 0.15f, 0.55f);
            spark.node.localRotation = angle * 180f / MathF.PI;
            float life = FireworkSeconds * (0.6f + 0.35f * EffectParts.Scatter(seed, i + 150));
            EffectParts.FlyAndFade(spark, dir * distance, life);
            Tween.Scale(spark.node, 0.4f, life, Ease.InQuad);
        }

        if (kind == BoostType.Random_color)
        {
            Node burst = EffectParts.Root(board, "BoostBurst", at, BurstSeconds);
            var ring = EffectParts.Sprite(burst, "Ring", BoardArt.ExplosionRing, Color.white, Vector2.Zero, cell);
            ring.node.localScale = new Vector2(0.5f, 0.5f);
            Tween.Scale(ring.node, 3f, BurstSeconds, Ease.OutCubic);
            Tween.Fade(ring.node, 0f, BurstSeconds, Ease.InQuad);
        }

        return root;
    }
}
