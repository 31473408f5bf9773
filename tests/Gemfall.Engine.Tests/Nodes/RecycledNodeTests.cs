using System.Numerics;

namespace Gemfall.Engine.Tests.Nodes;

/// <summary>
/// A node with a recycler is handed back to its owner when its queued destruction comes due, instead of being
/// destroyed, so the owner can use it again; what was set going on it in its last life must not reach the next.
/// </summary>
public sealed class RecycledNodeTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Kept : Behaviour { }

    [Fact]
    public void A_node_with_a_recycler_is_handed_back_at_the_end_of_the_frame_without_its_children_and_goes_for_good_with_its_parent()
    {
        var parent = _w.Node("parent");
        var kept = _w.Node("kept", parent);
        var child = _w.Node("child", kept);
        var behaviour = kept.AddComponent<Kept>();
        var handedBack = new List<Node>();
        kept.recycler = n => handedBack.Add(n);
        _w.Tick(0.01f);

        Node.Destroy(kept);
        // Until the end of the frame it is a node being destroyed, as any other.
        Assert.Null(parent.Find("kept"));
        Assert.Empty(handedBack);
        _w.Tick(0.01f);

        Assert.Equal(new[] { kept }, handedBack);
        Assert.False(kept.IsDestroyed);
        Assert.False(behaviour.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Same(kept, parent.Find("kept"));

        Node.Destroy(parent);
        _w.Tick(0.01f);
        Assert.True(kept.IsDestroyed);
        Assert.True(behaviour.IsDestroyed);
        Assert.Single(handedBack);
    }

    [Fact]
    public void The_tweens_and_the_delayed_destruction_of_a_recycled_nodes_last_life_do_nothing_to_its_next()
    {
        var parent = _w.Node("parent");
        var shelf = _w.Node("shelf");
        shelf.SetActive(false);
        var kept = _w.Node("kept", parent);
        kept.recycler = n => n.SetParent(shelf);
        bool completed = false;
        Tween.Scale(kept, 3f, 1f).OnComplete(() => completed = true);
        Node.Destroy(kept, 0.5f);
        _w.Tick(0.1f);
        Node.Destroy(kept);
        _w.Tick(0.01f);

        kept.Reuse(parent);
        kept.localScale = Vector2.One;
        _w.RunFor(2f, 0.1f);

        Assert.False(kept.IsDestroyed);
        Assert.Same(parent, kept.parent);
        Assert.Equal(Vector2.One, kept.localScale);
        Assert.False(completed);
        Assert.Equal(0, _w.World.Tweens.Count);

        // A delayed destruction asked for in this life still comes.
        Node.Destroy(kept, 0.5f);
        _w.RunFor(0.6f, 0.1f);
        Assert.Same(shelf, kept.parent);
    }

    [Fact]
    public void A_reused_node_is_hit_tested_as_a_node_made_there_now_would_be()
    {
        var parent = _w.Node("parent");
        var shelf = _w.Node("shelf");
        shelf.SetActive(false);
        Node Boxed(string name)
        {
            var n = _w.Node(name, parent);
            n.AddComponent<Collider2D>();
            return n;
        }

        var first = Boxed("first");
        first.recycler = n => n.SetParent(shelf);
        var second = Boxed("second");
        // Two boxes on one spot at one order and depth: the earlier one wins.
        Assert.Same(first, Physics2D.OverlapPoint(Vector2.Zero)?.node);

        Node.Destroy(first);
        _w.Tick(0.01f);
        Assert.Same(second, Physics2D.OverlapPoint(Vector2.Zero)?.node);
        first.Reuse(parent);

        // Back, it is the later one, as a node made now would be, and the last child.
        Assert.Same(second, Physics2D.OverlapPoint(Vector2.Zero)?.node);
        Assert.Same(first, parent.Children[^1]);
        Boxed("third");
        Node.Destroy(second);
        _w.Tick(0.01f);
        Assert.Same(first, Physics2D.OverlapPoint(Vector2.Zero)?.node);
    }
}
