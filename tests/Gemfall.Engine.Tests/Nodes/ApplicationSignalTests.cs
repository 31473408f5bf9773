/*
 * Sends pause, resume and quit through a world holding four listeners and checks who hears them.
 * The active one gets all three in order, those on an inactive node or disabled get none, and an
 * exception from one handler ends up in the error log.
 */
namespace Gemfall.Engine.Tests.Nodes;

public sealed class ApplicationSignalTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public bool Throws;

        protected internal override void OnApplicationPause(bool paused)
        {
            if (Throws) throw new InvalidOperationException("disk full");
            Heard.Add(paused ? "pause" : "resume");
        }

        protected internal override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_active_behaviour_and_one_failure_does_not_stop_the_rest()
    {
        // Added before the active listener, so if signals go out in the order of adding, its
        // exception comes ahead of the one that must still hear them.
        var failing = _w.Node("failing").AddComponent<Listener>();
        failing.Throws = true;
        var active = _w.Node("active").AddComponent<Listener>();
        var hidden = _w.Node("hidden").AddComponent<Listener>();
        hidden.node.SetActive(false);
        var disabled = _w.Node("disabled").AddComponent<Listener>();
        disabled.enabled = false;
        _w.Tick();

        _w.World.SendApplicationPause(true);
        _w.World.SendApplicationPause(false);
        _w.World.SendApplicationQuit();

        Assert.Equal(new[] { "pause", "resume", "quit" }, active.Heard);
        Assert.Empty(hidden.Heard);
        Assert.Empty(disabled.Heard);
        Assert.Contains(_w.Log.Errors, e => e.Contains("disk full", StringComparison.Ordinal));
    }
}
