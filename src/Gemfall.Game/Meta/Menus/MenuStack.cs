using Gemfall.Game.Presentation.Ui;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Presentation.Hud;

namespace Gemfall.Game.Meta;

/// <summary>
/// Keeps the menu layer's open menus in a clean stack. Every full-screen menu covers the whole window, whatever
/// its shape, so its shade takes every tap outside its panel. With two or more menus open, an extra shade lies
/// just under the topmost one, so the menus beneath are dimmed well behind it and cannot be read through it,
/// and their close buttons are put away until they are on top again: only the topmost menu can be read and
/// closed. The newest menu is the topmost: <see cref="Menus.Open"/> moves it to the end of the layer.
/// </summary>
public sealed class MenuStack : Behaviour
{
    /// <summary>The extra shade's name on the menu layer.</summary>
    public const string ShadeName = "StackShade";

    private static readonly Vector2 FullScreen = new(ScreenLayout.ReferenceWidth, ScreenLayout.ReferenceHeight);

    // Room for the menus a level can stack up (the win screen over the banners), made with the layer, not at the win.
    private readonly List<Node> _open = new(8);
    private readonly List<Node> _putAway = new(8);
    private Node? _shade;

    /// <summary>Adds the stack to a menu layer; the shade is made at once, hidden.</summary>
    public static MenuStack AddTo(Node canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        MenuStack stack = canvas.AddComponent<MenuStack>();
        stack.EnsureShade();
        return stack;
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Sizes the menus to the window and sets shade and close buttons for the menus open now.</summary>
    public void Apply()
    {
        Node shade = EnsureShade();
        Vector2 window = 2f * ScreenLayout.HalfWindow(world.ScreenWidth, world.ScreenHeight, out _);
        _open.Clear();
        // By index: this runs every frame, and an enumerator through the list's interface would be a new object each time.
        IReadOnlyList<Node> children = node.Children;
        for (int c = 0; c < children.Count; c++)
        {
            Node child = children[c];
            // A toast is a note over the menus, not one of them.
            if (ReferenceEquals(child, shade) || child.IsDestroyed || child.name == MenuToast.NodeName)
            {
                continue;
            }

            // Menu roots are laid out on the whole reference screen; the window may be larger in one direction.
            if (child.size.X >= FullScreen.X - 0.5f && child.size.Y >= FullScreen.Y - 0.5f)
            {
                child.size = Vector2.Max(window, FullScreen);
            }

            if (child.activeSelf)
            {
                _open.Add(child);
            }
        }

        shade.size = Vector2.Max(window, FullScreen);
        Node? top = _open.Count > 0 ? _open[^1] : null;

        // Close buttons put away come back once their menu is on top or closed.
        for (int i = _putAway.Count - 1; i >= 0; i--)
        {
            Node close = _putAway[i];
            Node? menu = MenuOf(close);
            if (close.IsDestroyed || menu is null || !_open.Contains(menu) || ReferenceEquals(menu, top))
            {
                if (!close.IsDestroyed)
                {
                    close.SetActive(true);
                }

                _putAway.RemoveAt(i);
            }
        }

        if (_open.Count < 2)
        {
            if (shade.activeSelf)
            {
                shade.SetActive(false);
            }

            return;
        }

        for (int i = 0; i < _open.Count - 1; i++)
        {
            if (_open[i].Find("Image/Close") is { activeSelf: true } close)
            {
                close.SetActive(false);
                _putAway.Add(close);
            }
        }

        if (!shade.activeSelf)
        {
            shade.SetActive(true);
        }

        int topIndex = top!.GetSiblingIndex();
        int shadeIndex = shade.GetSiblingIndex();
        if (shadeIndex != topIndex - 1)
        {
            // Taken out first, the shade lands right before the top menu from either side of it.
            shade.SetSiblingIndex(shadeIndex < topIndex ? topIndex - 1 : topIndex);
        }
    }

    private Node? MenuOf(Node close)
    {
        for (Node? n = close; n is not null; n = n.parent)
        {
            if (ReferenceEquals(n.parent, node))
            {
                return n;
            }
        }

        return null;
    }

    private Node EnsureShade()
    {
        if (_shade is { IsDestroyed: false })
        {
            return _shade;
        }

        _shade = UiBuild.Node(node, ShadeName, FullScreen, Vector2.Zero);
        // Under the topmost menu's own shade: the two together leave the menus beneath a dim backdrop.
        UiBuild.Image(_shade, MenuPictures.Shade, catchesPointer: true);
        _shade.SetActive(false);
        return _shade;
    }
}
