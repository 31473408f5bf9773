namespace Gemfall.Engine;

/// <summary>
/// Runs frames of a world. One <see cref="Tick"/> is one frame, in this order:
/// queued callbacks, input edges and UI pointer events, Start of new behaviours, Update, tweens, routines
/// waiting on a frame or on game time, the fixed steps owed (FixedUpdate, then routines waiting on a fixed step),
/// LateUpdate, then queued destruction and scene switches. The host draws after Tick returns.
/// </summary>
public sealed class GameLoop
{
    public World World { get; }

    public GameLoop(World world) => World = world;

    public void Tick(float realDelta)
    {
        var w = World;
        w.MakeCurrent();
        int steps = w.Clock.BeginFrame(realDelta);
        w.Dispatcher.Drain(w.Services.Log);
        w.Input.BeginFrame();
        // Keys first: text typed before a click on another field belongs to the field that had the focus.
        w.UiEvents.ProcessKeyboard();
        w.UiEvents.Process();

        RunStarts(w);
        // Behaviours that awake during a phase are appended to its list and get their first call next frame.
        // Only those that want it: one that stopped wanting it (or is gone) leaves the list when the walk reaches it,
        // one that wants it again is put back in its place (see NodeLifecycle.WantUpdate), so a change made during
        // the walk counts for the rest of it, as in a walk of every behaviour.
        var wanted = w.UpdateWanted;
        long wokeBefore = w.NextUpdateOrder;
        w.UpdateWalkAt = 0;
        while (w.UpdateWalkAt < wanted.Count)
        {
            var b = wanted[w.UpdateWalkAt];
            if (!b.UpdateWanted || b.IsDestroyed)
            {
                b.InUpdateWanted = false;
                wanted.RemoveAt(w.UpdateWalkAt);
                continue;
            }

            if (b.UpdateOrder < wokeBefore && b.isActiveAndEnabled && b.Started) Safe(b, 0);
            w.UpdateWalkAt++;
        }
        w.UpdateWalkAt = -1;

        List<Behaviour> list;
        int n;

        w.Tweens.Run(w.Clock.DeltaTime, w.Clock.UnscaledDeltaTime);
        w.Routines.RunFrame();

        for (int s = 0; s < steps; s++)
        {
            w.Clock.AdvanceFixedStep();
            list = w.FixedUpdateBehaviours;
            n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b.isActiveAndEnabled && b.Started) Safe(b, 1);
            }
            w.Routines.RunFixedStep();
        }

        list = w.LateUpdateBehaviours;
        n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b.isActiveAndEnabled && b.Started) Safe(b, 2);
        }

        w.Input.EndFrame();
        NodeLifecycle.FlushDestroyed(w);
        w.Scenes.ApplyPendingSwitch();
        NodeLifecycle.FlushDestroyed(w);
        NodeLifecycle.Compact(w);
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float step = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / step - 1e-6);
        for (int i = 0; i < frames; i++) Tick(step);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time-out (real seconds).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds, float step = 1f / 60f)
    {
        float t = 0;
        while (!condition())
        {
            if (t >= timeoutSeconds) return false;
            Tick(step);
            t += step;
        }
        return true;
    }

    private static void RunStarts(World w)
    {
        var q = w.StartQueue;
        if (q.Count == 0 || !w.StartsMaybeDue) return;
        // Cleared before the walk: a behaviour added or woken by a Start sets it again, for the next frame.
        w.StartsMaybeDue = false;
        // Start may add components; those start next frame.
        var n = q.Count;
        for (int i = 0; i < n; i++)
        {
            var b = q[i];
            if (b.Started || b.IsDestroyed) continue;
            if (!b.isActiveAndEnabled) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { w.Services.Log.Error($"{b.GetType().Name}.Start on '{b.node.name}' failed: {e}"); }
        }
        q.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    private static void Safe(Behaviour b, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0: b.Update(); break;
                case 1: b.FixedUpdate(); break;
                default: b.LateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            World.Current.Services.Log.Error($"{b.GetType().Name} on '{b.node.name}' failed: {e}");
        }
    }
}
