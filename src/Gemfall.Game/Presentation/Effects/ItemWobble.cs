using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// An item's picture rocking for a moment and settling back (a refused swap). Only the node's turn, which the
/// rules never read; the item's place and size stay the board's.
/// </summary>
public sealed class ItemWobble : Behaviour
{
    public const float Seconds = 0.32f;

    /// <summary>The first swing, in degrees.</summary>
    public const float Degrees = 14f;

    private float _time;
    private float _lean;
    private float _rest;

    /// <summary>Rocks <paramref name="item"/>, first to the side of <paramref name="lean"/> (−1 … 1).</summary>
    public static void Start(Item item, float lean)
    {
        ItemWobble wobble = item.node.GetComponent<ItemWobble>() ?? item.node.AddComponent<ItemWobble>();
        if (!wobble.enabled || wobble._time >= Seconds)
        {
            wobble._rest = item.node.localRotation;
        }

        wobble._time = 0f;
        wobble._lean = lean;
        wobble.enabled = true;
    }

    protected override void Update()
    {
        _time += Time.deltaTime;
        Item? item = node.GetComponent<Item>();
        if (_time >= Seconds || item is null || item.destroying)
        {
            node.localRotation = _rest;
            enabled = false;
            return;
        }

        float k = _time / Seconds;
        node.localRotation = _rest + _lean * Degrees * MathF.Sin(k * MathF.PI * 3f) * (1f - k);
    }
}
