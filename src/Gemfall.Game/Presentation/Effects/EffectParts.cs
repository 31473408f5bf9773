using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// Small pieces the board's effects are made of. Effects are only looks: they never touch an item or a cell, never
/// draw from the game's random source (their scatter comes from a hash, so the rules' dice stay where they were),
/// and each removes itself after its time.
/// </summary>
internal static class EffectParts
{
    /// <summary>Above items, layers and the stripe beam; below pieces flying to the goals and the tutorial.</summary>
    public const int SortingOrder = 6;

    /// <summary>Whether the board shows motion at all; a headless run (the simulator) shows none.</summary>
    public static bool Shows(LevelManager? board) => board is { IsDestroyed: false, idleAnimations: true } && !board.node.IsDestroyed;

    /// <summary>An effect's node at a world position on the board, gone after <paramref name="life"/> seconds of game time.</summary>
    public static Node Root(LevelManager board, string name, Vector3 at, float life)
    {
        Node parent = board.GameField is { IsDestroyed: false } field ? field : board.node;
        var root = new Node(board.world, name, parent);
        root.position = new Vector3(at.X, at.Y, at.Z - 0.7f);
        Node.Destroy(root, life);
        return root;
    }

    /// <summary>A tinted sprite under <paramref name="parent"/> at <paramref name="local"/>.</summary>
    public static SpriteRenderer Sprite(Node parent, string name, Sprite sprite, Color color, Vector2 local, float size, int order = SortingOrder)
    {
        var n = new Node(parent.world, name, parent) { localPosition = new Vector3(local, 0f) };
        var look = n.AddComponent<SpriteRenderer>();
        look.sprite = sprite;
        look.color = color;
        look.sortingOrder = order;
        if (size > 0f)
        {
            look.drawSize = new Vector2(size, size * sprite.height / sprite.width);
        }

        return look;
    }

    /// <summary>The colour an effect of an item of colour <paramref name="colour"/> is tinted with; white for bombs and the like.</summary>
    public static Color Tint(int colour) => colour is >= 0 and < 6 ? BoardArt.GemColors[colour] : Color.white;

    /// <summary>A light version of the tint, for the bright core of beams and sparks.</summary>
    public static Color Light(int colour) => Color.Lerp(Tint(colour), Color.white, 0.55f);

    /// <summary>A repeatable number in [0, 1) for scattering piece <paramref name="i"/> of an effect seeded by <paramref name="seed"/>.</summary>
    public static float Scatter(int seed, int i)
    {
        unchecked
        {
            uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ 0x9E3779B9u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>A seed from where an effect happens, so two effects side by side scatter differently.</summary>
    public static int Seed(Vector3 at) => (int)MathF.Round(at.X * 10f) * 31 + (int)MathF.Round(at.Y * 10f) * 17;

    /// <summary>Sends a piece to <paramref name="to"/> (local) while it fades out, over <paramref name="seconds"/>.</summary>
    public static void FlyAndFade(SpriteRenderer piece, Vector2 to, float seconds, float delay = 0f, Ease ease = Ease.OutCubic)
    {
        Tween.Move(piece.node, to, seconds, ease).SetDelay(delay);
        Tween.Fade(piece.node, 0f, seconds, Ease.InQuad).SetDelay(delay);
    }
}
