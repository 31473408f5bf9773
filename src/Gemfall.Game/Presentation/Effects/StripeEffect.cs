using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// A striped item going off: the beam along its row or column flares and thins out, and two bright heads shoot
/// from the item to both ends of the line, shedding sparks in the item's colour. Its pieces are lent by the
/// board's <see cref="EffectPieces"/>, so a cascade of stripes makes only each effect's own node.
/// </summary>
public static class StripeEffect
{
    /// <summary>How long the heads and their sparks stay on screen.</summary>
    public const float Seconds = 0.45f;

    /// <summary>Name of the effect's node on the board.</summary>
    public const string NodeName = "StripeEffect";

    private const float HeadSeconds = 0.28f;
    private const int SparksPerSide = 5;

    /// <summary>
    /// Plays the effect for <paramref name="item"/> (the striped item's node), animating the board's own
    /// <paramref name="beam"/> (a stretched sprite) when there is one. Returns the effect's node, or none when
    /// the board shows no motion.
    /// </summary>
    public static Node? Play(LevelManager board, Node item, Node? beam, bool horizontal)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(item);
        if (!EffectParts.Shows(board))
        {
            return null;
        }

        int colour = item.GetComponent<Item>()?.COLOR ?? -1;
        Color tint = EffectParts.Tint(colour);
        Color light = EffectParts.Light(colour);
        Node parent = board.GameField is { IsDestroyed: false } field ? field : board.node;
        EffectPieces fx = EffectPieces.Of(board);
        Vector3 at = item.position;
        Node root = fx.Root(parent, NodeName, at, Seconds);
        if (beam?.GetComponent<SpriteRenderer>() is { } beamLook)
        {
            beamLook.color = light;
            beam.localScale = new Vector2(1f, 1.6f);
            fx.Scale(root, beam, new Vector2(1f, 0.15f), 0.3f, Ease.InQuad);
            fx.Fade(root, beam, 0f, 0.3f, Ease.InQuad);
        }

        Vector2 axis = horizontal ? Vector2.UnitX : Vector2.UnitY;
        Vector2 across = horizontal ? Vector2.UnitY : Vector2.UnitX;
        // Far enough to leave the board from any cell.
        float reach = (horizontal ? board.maxCols * board.squareWidth : board.maxRows * board.squareHeight) * root.lossyScale.X;
        int seed = EffectParts.Seed(at);

        var flash = fx.Sprite(root, "Flash", BoardArt.Glow, light, Vector2.Zero, 1.4f);
        fx.Scale(root, flash.node, new Vector2(1.8f, 1.8f), 0.2f);
        fx.Fade(root, flash.node, 0f, 0.25f);

        for (int side = -1; side <= 1; side += 2)
        {
            Vector2 dir = axis * side;
            var head = fx.Sprite(root, "Head", BoardArt.Glow, Color.white, Vector2.Zero, 0.9f);
            head.node.localScale = horizontal ? new Vector2(1.6f, 0.7f) : new Vector2(0.7f, 1.6f);
            fx.Move(root, head.node, dir * reach, HeadSeconds, Ease.InQuad);
            fx.Fade(root, head.node, 0.2f, HeadSeconds, Ease.InQuad);

            for (int i = 0; i < SparksPerSide; i++)
            {
                // Each spark is shed where the head passes and drifts off sideways.
                float along = reach * (i + 0.5f) / SparksPerSide;
                float when = HeadSeconds * MathF.Sqrt((i + 0.5f) / SparksPerSide);
                float drift = (EffectParts.Scatter(seed, side * 10 + i) - 0.5f) * 0.9f;
                var spark = fx.Sprite(root, "Spark", BoardArt.Spark, i % 2 == 0 ? tint : light, dir * along, 0.42f);
                spark.color = spark.color.WithAlpha(0f);
                fx.Fade(root, spark.node, 1f, 0.01f, delay: when);
                fx.FlyAndFade(root, spark, dir * (along + 0.25f) + across * drift, Seconds - when - 0.02f, when + 0.01f);
            }
        }

        return root;
    }
}
