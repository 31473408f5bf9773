using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// Keeps the goal display readable when a level wants items and has blocks too: the board then shows the item
/// panel and the block counter together, so they move apart (items to the left, blocks to the right) and come
/// back to the centre when only one shows.
/// </summary>
public sealed class GoalLayout : Behaviour
{
    /// <summary>Where the item panel and the block counter stand when both show.</summary>
    public float itemsX = -95f;

    public float blocksX = 65f;

    public Node? items;
    public Node? blocks;

    private bool? _both;

    protected override void Update()
    {
        if (items is null || blocks is null)
        {
            return;
        }

        bool both = items.activeSelf && blocks.activeSelf;
        if (both == _both)
        {
            return;
        }

        _both = both;
        Place(items, both ? itemsX : 0f);
        Place(blocks, both ? blocksX : 0f);
    }

    private static void Place(Node node, float x) => node.localPosition = new Vector3(x, node.localPosition.Y, node.localPosition.Z);
}
