using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>The character's life on screen: it bobs and breathes, and the ring of light under it pulses.</summary>
internal sealed class MapCharacterLook : Behaviour
{
    public Node? Body;
    public Node? Glow;
    public Vector3 BodyRest;

    protected override void Update()
    {
        float t = Time.time;
        if (Body != null)
        {
            float hop = MathF.Abs(MathF.Sin(t * 3.2f));
            Body.localPosition = BodyRest + new Vector3(0f, 0.07f * hop, 0f);
            // Squash a little at the bottom of each hop.
            float squash = 1f - 0.06f * (1f - hop);
            Body.localScale = new Vector2(2f - squash, squash);
        }
        if (Glow != null)
        {
            float k = 0.5f + 0.5f * MathF.Sin(t * 2.4f);
            Glow.localScale = new Vector2(0.92f + 0.1f * k);
            if (Glow.GetComponent<SpriteRenderer>() is { } sr) sr.color = sr.color.WithAlpha(0.55f + 0.45f * k);
        }
    }
}
