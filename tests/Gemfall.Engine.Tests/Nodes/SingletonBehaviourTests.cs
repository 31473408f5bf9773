/*
 * Checks which SingletonBehaviour holds Instance: the first to wake takes it, a later one has its
 * own node destroyed, and each thread keeps its own, so worlds on two threads do not displace each
 * other's.
 */
namespace Gemfall.Engine.Tests.Nodes;

public class SingletonBehaviourTests
{
    private sealed class Director : SingletonBehaviour<Director>;

    [Fact]
    public void The_first_to_wake_is_the_instance_and_a_second_removes_its_own_node()
    {
        using var tw = new TestWorld();
        var first = tw.Node("First").AddComponent<Director>();
        var secondNode = tw.Node("Second");
        secondNode.AddComponent<Director>();
        // Destruction is carried out by a tick, so the second node is looked at only after one.
        tw.Tick();

        Assert.Same(first, Director.Instance);
        Assert.True(secondNode.IsDestroyed);

        Node.Destroy(first.node);
        tw.Tick();
        Assert.Null(Director.Instance);
    }

    [Fact]
    public void Each_thread_has_its_own_and_a_reset_forgets_it()
    {
        using var tw = new TestWorld();
        tw.Node("Here").AddComponent<Director>();

        Director? seenElsewhere = null;
        var other = new Thread(() =>
        {
            using var w = new TestWorld();
            w.Node("There").AddComponent<Director>();
            seenElsewhere = Director.Instance;
        });
        other.Start();
        // Joining first means the other thread has started its singleton and disposed its world
        // before this thread's instance is read.
        other.Join();

        Assert.NotNull(seenElsewhere);
        Assert.NotSame(seenElsewhere, Director.Instance);
        Assert.Equal("Here", Director.Instance!.name);

        tw.World.Dispose();
        Assert.Null(Director.Instance);
    }
}
