/*
 * Exercises the node tree: lookup by path of names, positions composed down the parent chain,
 * subtrees built from registered templates, and scene switches. Most results are read back at
 * once, but a queued scene switch needs a Tick before it shows. The scene tests rest on one rule:
 * a switch destroys the old roots with their children, except those given to DontDestroyOnLoad.
 */
using System.Numerics;

namespace Gemfall.Engine.Tests.Nodes;

public sealed class NodeTreeTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each segment is matched against direct children only, so "Pack1" is not found from Menu.
    /// Empty segments are skipped, an empty path gives the starting node itself, and a missing step
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("Image/Pack1/Count", "Count")]
    [InlineData("Image/Pack1", "Pack1")]
    [InlineData("Image//Pack1/", "Pack1")]
    [InlineData("", "Menu")]
    [InlineData("Image/Pack2/Count", null)]
    [InlineData("Pack1", null)]
    [InlineData("Image/Pack1/Count/Deeper", null)]
    public void Find_follows_a_path_of_child_names(string path, string? expected)
    {
        var menu = _w.Node("Menu");
        var image = _w.Node("Image", menu);
        _w.Node("Other", menu);
        var pack1 = _w.Node("Pack1", image);
        _w.Node("Count", pack1);
        Assert.Equal(expected, menu.Find(path)?.name);
    }

    [Fact]
    public void Find_sees_inactive_children_but_not_ones_being_destroyed()
    {
        var menu = _w.Node("Menu");
        var a = _w.Node("Count", menu);
        a.SetActive(false);
        Assert.Same(a, menu.Find("Count"));
        // No Tick follows, so the destruction is still pending; both lookups must pass over the
        // first Count and return the second.
        Node.Destroy(a);
        var b = _w.Node("Count", menu);
        Assert.Same(b, menu.Find("Count"));
        Assert.Same(b, menu.FindDeep("Count"));
    }

    [Fact]
    public void World_position_follows_parent_position_scale_and_rotation()
    {
        var p = _w.Node("p");
        p.localPosition = new Vector3(10, 0, 1);
        p.localScale = new Vector2(2, 2);
        p.localRotation = 90;
        var c = _w.Node("c", p);
        c.localPosition = new Vector3(1, 0, 2);
        // The child's (1, 0) is scaled by 2 to (2, 0), turned 90 degrees to (0, 2) and moved by
        // the parent's (10, 0) to (10, 2). Z is only added: 1 + 2 = 3.
        var w = c.position;
        Assert.Equal(10f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        Assert.Equal(3f, w.Z, 4);
        // Setting the world position runs the same steps backwards: (10, 4) less (10, 0) is (0,
        // 4), turned back it is (4, 0), and halved it is (2, 0).
        c.position = new Vector3(10, 4, 3);
        Assert.Equal(2f, c.localPosition.X, 4);
        Assert.Equal(0f, c.localPosition.Y, 4);
    }

    [Fact]
    public void Templates_build_into_a_parent_by_name()
    {
        _w.World.Templates.Register("Item", parent =>
        {
            var n = new Node(_w.World, "Item", parent);
            _w.Node("Sprite", n);
            return n;
        });
        var board = _w.Node("Board");
        var item = _w.World.Templates.Instantiate("Item", board)!;
        Assert.Same(board, item.parent);
        Assert.Equal("Item", item.tag);
        Assert.NotNull(item.Find("Sprite"));
        Assert.NotSame(item, _w.World.Templates.Instantiate("Item", board));
        Assert.Equal(2, board.childCount);

        // An unregistered name gives null and a warning instead of an exception.
        Assert.Null(_w.World.Templates.Instantiate("Nope", board));
        Assert.Contains(_w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Nope", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_switch_replaces_the_roots_but_keeps_the_ones_that_survive()
    {
        var scenes = _w.World.Scenes;
        Node? glue = null;
        var loaded = new List<string>();
        scenes.SceneLoaded += loaded.Add;
        scenes.Register("start", w =>
        {
            new Node(w, "StartCanvas");
            // This builder runs again when "start" is loaded a second time. Without the check a
            // second Glue would join the survivor, and the Assert.Single below would fail.
            if (glue == null)
            {
                glue = new Node(w, "Glue");
                w.Scenes.DontDestroyOnLoad(glue);
            }
        });
        scenes.Register("game", w => new Node(w, "Board"));

        scenes.LoadSceneImmediate("start");
        var startCanvas = _w.World.RootNodes.Single(n => n.name == "StartCanvas");
        var child = _w.Node("child", startCanvas);
        // Glue is a root already; setting a null parent again must neither cost it its survival
        // nor list it twice among the roots.
        glue!.SetParent(null);

        scenes.LoadScene("game");
        Assert.Equal("start", scenes.ActiveScene); // the switch waits for the end of the frame
        _w.Tick();
        Assert.Equal("game", scenes.ActiveScene);
        Assert.True(startCanvas.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(glue.IsDestroyed);
        Assert.Equal(new[] { "Board", "Glue" }, _w.World.RootNodes.Select(n => n.name).OrderBy(s => s));

        scenes.LoadScene("start");
        _w.Tick();
        Assert.Single(_w.World.RootNodes, n => n.name == "Glue");
        Assert.Equal(new[] { "start", "game", "start" }, loaded);

        // A name nobody registered leaves the current scene in place and logs an error at the
        // switch.
        scenes.LoadScene("missing");
        _w.Tick();
        Assert.Equal("start", scenes.ActiveScene);
        Assert.Contains(_w.Log.Errors, e => e.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Dont_destroy_on_load_lifts_a_child_to_the_root_where_it_stands()
    {
        var scenes = _w.World.Scenes;
        scenes.Register("a", w => { });
        var parent = _w.Node("parent");
        parent.localPosition = new Vector3(5, 5, 0);
        var keep = _w.Node("keep", parent);
        keep.localPosition = new Vector3(1, 0, 0);
        scenes.DontDestroyOnLoad(keep);
        Assert.Null(keep.parent);
        // The world position is kept when the parent goes: (5, 5, 0) + (1, 0, 0) becomes the new
        // local position.
        Assert.Equal(new Vector3(6, 5, 0), keep.localPosition);
        scenes.LoadSceneImmediate("a");
        Assert.True(parent.IsDestroyed);
        Assert.False(keep.IsDestroyed);
    }
}
