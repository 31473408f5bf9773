using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Meta;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>
/// Menus opened over one another: only the topmost can be touched, read and closed; the one beneath comes back
/// whole when the top one closes. Also in a window taller than the layout, where taps land outside it.
/// </summary>
[Collection(BoardCollection.Name)]
public sealed class MenuStackTests : IDisposable
{
    private readonly MenuWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static IEnumerable<Node> Buttons(Node menu)
    {
        var all = new List<Button>();
        menu.GetComponentsInChildren(all);
        return all.Where(b => b.isActiveAndEnabled).Select(b => b.node);
    }

    // The node a tap at the centre of this one would go to: the first pointer handler at or above the hit.
    private Node? TapTarget(Vector2 screen)
    {
        for (Node? n = _w.World.UiEvents.HitTest(screen, out _); n is not null; n = n.parent)
        {
            if (n.GetComponent<Button>() is { enabled: true }) return n;
            if (n.Behaviours.Any(b => b is IPointerHandler)) return n;
        }
        return null;
    }

    private bool Reaches(Node button) => ReferenceEquals(TapTarget(UiRect.ScreenCentre(button)), button);

    [Theory]
    [InlineData("MenuPlay", "LiveShop", 720, 1280)]
    [InlineData("BoostShop", "BoostInfo", 720, 1280)]
    [InlineData("MenuPlay", "LiveShop", 360, 900)]
    [InlineData("BoostInfo", "BoostShop", 1280, 720)]
    public void Only_the_topmost_menu_is_hit_testable_and_closable(string below, string above, int width, int height)
    {
        (_w.World.ScreenWidth, _w.World.ScreenHeight) = (width, height);
        _w.OpenStartMenu(1);
        Menus.Close("MenuPlay");
        _w.Run(0.5f);
        Menus.Open(below);
        _w.Run(0.5f);
        Node lower = MenuWorld.Menu(below);
        List<Node> lowerButtons = Buttons(lower).ToList();
        Assert.NotEmpty(lowerButtons);
        Assert.All(lowerButtons, b => Assert.True(Reaches(b), $"{below}/{b.name} is not reachable while it is the only menu"));

        Menus.Open(above);
        _w.Run(0.5f);

        Node upper = MenuWorld.Menu(above);
        Assert.All(lowerButtons, b => Assert.False(b.activeInHierarchy && Reaches(b), $"{below}/{b.name} still takes taps under {above}"));
        Assert.Contains(Buttons(upper), Reaches);
        if (lower.Find("Image/Close") is { } lowerClose) Assert.False(lowerClose.activeSelf, $"{below}'s close button shows under {above}");
        Assert.True(upper.Find("Image/Close")!.activeInHierarchy);
        // The window's corners, outside the 720 × 1280 layout on a taller or wider window, are covered too.
        foreach (var corner in new[] { new Vector2(2f, 2f), new Vector2(width - 2f, height - 2f) })
        {
            Node? hit = _w.World.UiEvents.HitTest(corner, out _);
            Assert.True(hit is not null && !IsUnder(hit, lower), $"a tap at {corner} reaches {hit?.name ?? "nothing"}");
        }

        Menus.Close(above);
        _w.Run(0.5f);
        Assert.All(lowerButtons, b => Assert.True(Reaches(b), $"{below}/{b.name} is not reachable again after {above} closed"));
        Assert.False(MenuWorld.Menu("StackShade") is { activeSelf: true });
    }

    private static bool IsUnder(Node n, Node ancestor)
    {
        for (Node? p = n; p is not null; p = p.parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }
}
