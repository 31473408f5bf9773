/*
 * Builds the menus' node trees from the top down: a canvas or camera starts without a parent, and
 * child nodes take their world from the parent they are given. Image and label helpers add a
 * component to an existing node and return it, so the caller can go on to tint it or keep it.
 */
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Ui;

/// <summary>Small helpers that build the menus' nodes, so the scene code reads as a layout.</summary>
internal static class UiBuild
{
    public static Node Canvas(World world, string name, int sortingOrder = 0)
    {
        var n = new Node(world, name);
        n.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return n;
    }

    public static Node Camera(World world, Color background)
    {
        var n = new Node(world, "Main Camera");
        n.AddComponent<Camera>().backgroundColor = background;
        return n;
    }

    public static Node Node(Node parent, string name, Vector2 size, Vector2 position)
    {
        var n = new Node(parent.world, name, parent) { size = size };
        // The position is relative to the parent, with depth fixed at 0.
        n.localPosition = new Vector3(position, 0f);
        return n;
    }

    public static Node Stretched(Node parent, string name)
    {
        return new Node(parent.world, name, parent) { stretch = true };
    }

    public static Image Image(Node node, Sprite sprite, bool catchesPointer = false)
    {
        var img = node.AddComponent<Image>();
        img.sprite = sprite;
        // One non-zero side, as in (0, 0, 0, 8), is enough to select slicing.
        img.type = sprite.border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
        // Written on each call, so pictures ignore the pointer unless the caller asks, as the
        // full-screen ad's backdrop does.
        img.raycastTarget = catchesPointer;
        return img;
    }

    public static Label Label(Node node, string text, float fontSize, bool bold = false, Color? outline = null, float outlineWidth = 2f)
    {
        var l = node.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.bold = bold;
        l.outlineColor = outline;
        l.outlineWidth = outlineWidth;
        return l;
    }
}
