using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Presentation.Tutorial;

/// <summary>
/// The tutorial's pictures: a pointing glove in the board's light and shade, with its fingertip as the pivot so
/// the tip sits on the item it points at, and a plain white square the dark shade is tinted from.
/// </summary>
public static class TutorialArt
{
    /// <summary>World units across the hand.</summary>
    public const float HandWorldWidth = 1.3f;

    private const int HandPixels = 160;

    // The fingertip in painter units (origin at the centre, y down, ±1 across).
    private static readonly Vector2 Tip = new(-0.32f, -0.96f);

    private static readonly Lazy<Sprite> HandSprite = new(() =>
    {
        Texture texture = PaintHand(HandPixels);
        var pivot = new Vector2((Tip.X + 1f) / 2f, (1f - Tip.Y) / 2f);
        return new Sprite(texture, 0, 0, texture.width, texture.height, pivot, texture.width / HandWorldWidth);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<Sprite> WhiteSprite = new(() =>
    {
        var texture = new Texture("tutorial_shade", 4, 4);
        Array.Fill(texture.Pixels, (byte)255);
        return Sprite.Whole(texture, 4f);
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The pointing hand; its pivot is the tip of the finger.</summary>
    public static Sprite Hand => HandSprite.Value;

    /// <summary>A white square, one unit across, to be tinted and stretched.</summary>
    public static Sprite White => WhiteSprite.Value;

    private static readonly Color Glove = Color.FromHex("#FFF8F0");
    private static readonly Color GloveShade = Color.FromHex("#C9B8EC");
    private static readonly Color Ink = Color.FromHex("#2B1B55");
    private static readonly Color CuffTop = Color.FromHex("#FFB02E");
    private static readonly Color CuffBottom = Color.FromHex("#FF7A1A");

    // The glove: a raised index finger, three folded fingers, a thumb and the palm, smoothly joined.
    private static float GloveShape(float x, float y)
    {
        float finger = Sdf.Capsule(x, y, new Vector2(Tip.X, Tip.Y + 0.17f), new Vector2(-0.3f, 0.05f), 0.165f);
        float palm = Sdf.Box(x - 0.08f, y - 0.32f, 0.42f, 0.36f, 0.22f);
        float folded = MathF.Min(
            Sdf.Capsule(x, y, new Vector2(-0.02f, -0.02f), new Vector2(0.08f, 0.12f), 0.15f),
            MathF.Min(Sdf.Capsule(x, y, new Vector2(0.22f, 0.0f), new Vector2(0.28f, 0.14f), 0.15f),
                Sdf.Capsule(x, y, new Vector2(0.44f, 0.06f), new Vector2(0.46f, 0.18f), 0.14f)));
        float thumb = Sdf.Capsule(x, y, new Vector2(-0.32f, 0.48f), new Vector2(-0.56f, 0.18f), 0.14f);
        float hand = Sdf.SmoothUnion(Sdf.SmoothUnion(finger, palm, 0.08f), thumb, 0.06f);
        return MathF.Min(hand, folded);
    }

    // The sleeve's cuff below the palm, in the colours of the game's main buttons.
    private static float CuffShape(float x, float y) => Sdf.Box(x - 0.1f, y - 0.77f, 0.44f, 0.12f, 0.08f);

    // Creases between the folded fingers, drawn as thin dark lines.
    private static float Creases(float x, float y) => MathF.Min(
        Sdf.Capsule(x, y, new Vector2(0.135f, 0.02f), new Vector2(0.145f, 0.17f), 0.012f),
        Sdf.Capsule(x, y, new Vector2(0.355f, 0.05f), new Vector2(0.36f, 0.2f), 0.012f));

    /// <summary>Paints the hand <paramref name="pixels"/> across (the board uses <see cref="HandPixels"/>).</summary>
    internal static Texture PaintHand(int pixels)
    {
        var picture = new Bitmap(pixels, pixels, 1f);
        PaintHand(picture);
        return picture.ToTexture("tutorial_hand");
    }

    private static void PaintHand(Bitmap c)
    {
        Bitmap.Sdf all = (x, y) => MathF.Min(GloveShape(x, y), CuffShape(x, y));
        c.Halo(all, new Color(0f, 0f, 0f, 1f), 0.12f, 0.35f);
        c.Fill((x, y) => all(x, y) - 0.045f, (_, _, _) => Ink);
        c.Fill(GloveShape, (x, y, d) =>
        {
            float light = Sdf.Bevel(GloveShape, x, y, d, 0.14f, 1.4f);
            float fall = Math.Clamp((x + y) * 0.35f + 0.35f, 0f, 1f);
            Color body = Color.Lerp(Glove, GloveShade, fall * 0.8f);
            return light >= 1f ? Sdf.Lighten(body, (light - 1f) * 0.8f) : Sdf.Darken(body, 0.55f + 0.45f * light);
        });
        c.Fill(Creases, (_, _, _) => GloveShade.WithAlpha(0.9f));
        c.Fill(CuffShape, (x, y, d) =>
        {
            float light = Sdf.Bevel(CuffShape, x, y, d, 0.06f, 1.2f);
            Color body = Color.Lerp(CuffTop, CuffBottom, Math.Clamp((y - 0.67f) / 0.26f, 0f, 1f));
            return light >= 1f ? Sdf.Lighten(body, (light - 1f) * 0.6f) : Sdf.Darken(body, 0.6f + 0.4f * light);
        });
        // A highlight on the fingertip's top left, as on the gems.
        c.Fill((x, y) => Sdf.Circle(x - (Tip.X - 0.05f), y - (Tip.Y + 0.14f), 0.05f), (_, _, _) => Color.white.WithAlpha(0.8f));
    }
}
