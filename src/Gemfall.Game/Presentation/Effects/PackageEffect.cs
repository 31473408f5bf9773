using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// A package going off: a flash, a ring blown outwards over the 3 × 3 it clears, and a firework of sparks flying
/// out in the package's colour, slowing as they go.
/// </summary>
public static class PackageEffect
{
    /// <summary>How long the firework stays on screen.</summary>
    public const float Seconds = 0.7f;

    /// <summary>Name of the effect's node on the board.</summary>
    public const string NodeName = "PackageEffect";

    private const int Sparks = 14;

    /// <summary>Plays the firework on <paramref name="package"/>; returns its node, or none when the board shows no motion.</summary>
    public static Node? Play(LevelManager board, Item package)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(package);
        if (!EffectParts.Shows(board) || package.node.IsDestroyed)
        {
            return null;
        }

        Vector3 at = package.node.position;
        Color tint = EffectParts.Tint(package.COLOR);
        Color light = EffectParts.Light(package.COLOR);
        Node parent = board.GameField is { IsDestroyed: false } field ? field : board.node;
        EffectPieces fx = EffectPieces.Of(board);
        Node root = fx.Root(parent, NodeName, at, Seconds);
        float cell = board.squareWidth;
        int seed = EffectParts.Seed(at);

        var flash = fx.Sprite(root, "Flash", BoardArt.Glow, Color.white, Vector2.Zero, cell * 1.5f);
        fx.Scale(root, flash.node, new Vector2(2.2f, 2.2f), 0.25f);
        fx.Fade(root, flash.node, 0f, 0.3f);

        var ring = fx.Sprite(root, "Ring", BoardArt.ExplosionRing, light, Vector2.Zero, cell);
        ring.node.localScale = new Vector2(0.4f, 0.4f);
        fx.Scale(root, ring.node, new Vector2(3.2f, 3.2f), 0.45f, Ease.OutCubic);
        fx.Fade(root, ring.node, 0f, 0.45f, Ease.InQuad);

        for (int i = 0; i < Sparks; i++)
        {
            float angle = (i + EffectParts.Scatter(seed, i) * 0.6f) / Sparks * MathF.Tau;
            float distance = cell * (1.4f + EffectParts.Scatter(seed, i + 100) * 1.1f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var spark = fx.Sprite(root, "Spark", BoardArt.Spark, i % 3 == 0 ? Color.white : i % 3 == 1 ? tint : light,
                dir * 0.2f, 0.5f);
            spark.node.localRotation = angle * 180f / MathF.PI;
            float life = Seconds * (0.75f + 0.25f * EffectParts.Scatter(seed, i + 200));
            fx.FlyAndFade(root, spark, dir * distance, life);
            fx.Scale(root, spark.node, new Vector2(0.5f, 0.5f), life, Ease.InQuad);
        }

        return root;
    }
}
