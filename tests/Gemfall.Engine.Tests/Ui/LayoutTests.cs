/*
 * Checks where vertical and horizontal layouts put their children, and how a fitted layout resizes
 * its own node. Box makes sized nodes under one canvas, and Edges turns a node's rectangle into
 * its four sides, so the expected gaps hold whatever the pivots are. The first two tests call
 * Arrange by hand after each change, while the last relies on the world's tick. Y grows upwards,
 * so stacking from the top means falling values.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests.Ui;

public sealed class LayoutTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly Canvas _canvas;
    public LayoutTests() => _canvas = _w.Node("Canvas").AddComponent<Canvas>();
    public void Dispose() => _w.Dispose();

    private Node Box(Node parent, string name, float w, float h)
    {
        var n = _w.Node(name, parent);
        n.size = new Vector2(w, h);
        return n;
    }

    private static (float Left, float Bottom, float Right, float Top) Edges(Node n)
    {
        var (min, size) = UiRect.Rect(n);
        return (min.X, min.Y, min.X + size.X, min.Y + size.Y);
    }

    /// <summary>
    /// These go to the container's own pivot, which shifts its rectangle around localPosition but
    /// must not alter the gaps inside it.
    /// </summary>
    public static TheoryData<float, float> Pivots => new() { { 0.5f, 0.5f }, { 0f, 1f }, { 1f, 0f }, { 0.2f, 0.7f } };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void A_vertical_layout_stacks_children_from_the_top_inside_its_padding(float px, float py)
    {
        var list = Box(_canvas.node, "List", 200, 300);
        list.pivot = new Vector2(px, py);
        list.localPosition = new Vector3(30, -40, 0);
        var layout = list.AddComponent<VerticalLayout>();
        layout.spacing = 10;
        // W is the top padding; the tests below use X for the left and Y for the bottom.
        layout.padding = new Vector4(0, 0, 0, 20);
        layout.childAlignment = 0;
        var a = Box(list, "a", 100, 50);
        var hidden = Box(list, "hidden", 100, 70);
        // An inactive child takes neither room nor spacing: b is expected 10 below a, as if this
        // node were not there.
        hidden.SetActive(false);
        var b = Box(list, "b", 100, 100);
        b.pivot = new Vector2(0.5f, 0f);
        layout.Arrange();

        var l = Edges(list);
        Assert.Equal(l.Top - 20, Edges(a).Top, 3);
        Assert.Equal(l.Top - 20 - 50, Edges(a).Bottom, 3);
        Assert.Equal(Edges(a).Bottom - 10, Edges(b).Top, 3);
        Assert.Equal(Edges(b).Top - 100, Edges(b).Bottom, 3);
        // Across the axis children stay centred on the list.
        Assert.Equal((l.Left + l.Right) / 2, (Edges(a).Left + Edges(a).Right) / 2, 3);

        // Centred: the free space splits evenly above and below.
        layout.childAlignment = 0.5f;
        layout.Arrange();
        // The 160 is 50 + 10 + 100, which leaves 120 free. So a starts 20 + 60 = 80 below the
        // list's top and b ends 60 above its bottom.
        float free = 300 - 20 - 160;
        Assert.Equal(l.Top - 20 - free / 2, Edges(a).Top, 3);
        Assert.Equal(l.Bottom + free / 2, Edges(b).Bottom, 3);
    }

    [Theory]
    [MemberData(nameof(Pivots))]
    public void A_horizontal_layout_lines_children_up_from_the_left_inside_its_padding(float px, float py)
    {
        var row = Box(_canvas.node, "Row", 300, 80);
        row.pivot = new Vector2(px, py);
        row.localPosition = new Vector3(-50, 10, 0);
        var layout = row.AddComponent<HorizontalLayout>();
        layout.spacing = 5;
        layout.padding = new Vector4(10, 0, 0, 0);
        layout.childAlignment = 0;
        var a = Box(row, "a", 40, 40);
        var b = Box(row, "b", 60, 40);
        // The layout has to count the scaled width, 60 * 2 = 120, or b would not keep its place
        // against the edges.
        b.localScale = new Vector2(2, 1);
        b.pivot = new Vector2(0, 0.5f);
        layout.Arrange();

        var r = Edges(row);
        Assert.Equal(r.Left + 10, Edges(a).Left, 3);
        Assert.Equal(Edges(a).Right + 5, Edges(b).Left, 3);
        Assert.Equal(120, Edges(b).Right - Edges(b).Left, 3);
        Assert.Equal((r.Bottom + r.Top) / 2, (Edges(a).Bottom + Edges(a).Top) / 2, 3);

        layout.childAlignment = 1;
        layout.Arrange();
        Assert.Equal(r.Right, Edges(b).Right, 3);
    }

    [Fact]
    public void Fit_size_grows_the_node_to_its_children_and_the_loop_keeps_it_arranged()
    {
        var list = Box(_canvas.node, "List", 200, 10);
        var layout = list.AddComponent<VerticalLayout>();
        layout.fitSize = true;
        layout.spacing = 4;
        layout.padding = new Vector4(0, 6, 0, 6);
        var a = Box(list, "a", 100, 30);
        _w.Tick();
        // One row of 30 plus 6 below and 6 above gives 42. With the second row it is 30 + 4 + 30 +
        // 12 = 76.
        Assert.Equal(42, list.size.Y, 3);
        var b = Box(list, "b", 100, 30);
        _w.Tick();
        Assert.Equal(76, list.size.Y, 3);
        Assert.Equal(Edges(list).Top - 6, Edges(a).Top, 3);
        Assert.Equal(Edges(list).Bottom + 6, Edges(b).Bottom, 3);
    }
}
