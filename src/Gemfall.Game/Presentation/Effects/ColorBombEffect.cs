using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// A colour bomb going off: the bomb flares, a ray of light reaches out from it to every item of the colour it
/// takes, and each of those items sparkles as the ray arrives.
/// </summary>
public static class ColorBombEffect
{
    /// <summary>How long the rays stay on screen.</summary>
    public const float Seconds = 0.6f;

    /// <summary>Name of the effect's node on the board.</summary>
    public const string NodeName = "ColorBombEffect";

    private const float ReachSeconds = 0.18f;

    /// <summary>
    /// Plays the rays from <paramref name="bomb"/> to the items of colour <paramref name="colour"/> on the board
    /// (call it before they go); returns the effect's node, or none when there is nothing to show.
    /// </summary>
    public static Node? Play(LevelManager board, Item bomb, int colour)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(bomb);
        if (!EffectParts.Shows(board) || bomb.node.IsDestroyed)
        {
            return null;
        }

        Vector3 at = bomb.node.position;
        Node parent = board.GameField is { IsDestroyed: false } field ? field : board.node;
        EffectPieces fx = EffectPieces.Of(board);
        Node root = fx.Root(parent, NodeName, at, Seconds);
        Color tint = EffectParts.Tint(colour);
        Color light = EffectParts.Light(colour);
        float scale = root.lossyScale.X == 0f ? 1f : root.lossyScale.X;

        var flash = fx.Sprite(root, "Flash", BoardArt.Glow, Color.white, Vector2.Zero, board.squareWidth * 1.6f);
        fx.Scale(root, flash.node, new Vector2(1.6f, 1.6f), 0.3f, Ease.OutQuad);
        fx.Fade(root, flash.node, 0f, Seconds, Ease.InQuad);

        int n = 0;
        Square?[] squares = board.squaresArray;
        for (int i = 0; i < squares.Length; i++)
        {
            if (squares[i]?.item is not { } item || ReferenceEquals(item, bomb) || item.COLOR != colour || item.destroying
                || item.node.IsDestroyed)
            {
                continue;
            }

            Vector3 p = item.node.position;
            var offset = new Vector2(p.X - at.X, p.Y - at.Y) / scale;
            float length = offset.Length();
            if (length < 0.01f)
            {
                continue;
            }

            // The ray is the stripe beam laid from the bomb to the item, its middle halfway, growing to full length.
            float delay = 0.015f * n;
            var ray = fx.Sprite(root, "Ray", BoardArt.StripeFlash, light.WithAlpha(0.95f), offset / 2f, 0f);
            ray.drawSize = new Vector2(length, 0.32f);
            ray.node.localRotation = MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI;
            ray.node.localScale = new Vector2(0.05f, 1f);
            fx.Scale(root, ray.node, new Vector2(1f, 1f), ReachSeconds, Ease.OutQuad, delay);
            fx.Fade(root, ray.node, 0f, Seconds - ReachSeconds - delay, Ease.InQuad, ReachSeconds + delay);
            // Grown from the bomb's end: the middle slides out with the length.
            ray.node.localPosition = new Vector3(offset * 0.025f, 0f);
            fx.Move(root, ray.node, offset / 2f, ReachSeconds, Ease.OutQuad, delay);

            var spark = fx.Sprite(root, "Spark", BoardArt.Spark, tint.WithAlpha(0f), offset, 0.7f);
            fx.Fade(root, spark.node, 1f, 0.05f, delay: ReachSeconds + delay);
            fx.Scale(root, spark.node, new Vector2(1.8f, 1.8f), Seconds - ReachSeconds - delay, Ease.OutQuad, ReachSeconds + delay);
            fx.Rotate(root, spark.node, 90f, Seconds - ReachSeconds - delay, Ease.OutQuad, ReachSeconds + delay);
            fx.Fade(root, spark.node, 0f, Seconds - ReachSeconds - delay - 0.1f, Ease.InQuad, ReachSeconds + delay + 0.1f);
            n++;
        }

        return root;
    }
}
