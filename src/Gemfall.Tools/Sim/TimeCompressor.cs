using Gemfall.Engine;

namespace Gemfall.Tools.Sim;

/// <summary>
/// Drives a world's loop as fast as its routines allow. While something needs every frame (a routine waiting on a
/// frame, a physics step or a condition, a running tween or a playing animation clip) it runs frames of
/// <see cref="FrameStep"/> game seconds, each with at most one physics step; otherwise it jumps game time straight
/// to the next timed wake-up. Waits on game time land exactly where they are due either way, since the scheduler
/// counts each wait from when the one before it was due.
/// </summary>
public sealed class TimeCompressor
{
    private readonly World _world;
    private readonly GameLoop _loop;
    private readonly List<Animation> _animations = new();
    private bool _animationsKnown;

    public TimeCompressor(World world, GameLoop loop, float frameStep)
    {
        _world = world;
        _loop = loop;
        FrameStep = frameStep;
        Restart();
    }

    /// <summary>Readies the world's clock for the next game on the same world, and counts its frames from 0.</summary>
    public void Restart()
    {
        _world.Clock.MaximumDeltaTime = float.MaxValue;
        // Routines of this game measure their progress by game time, not by counting steps, so one step a frame
        // is all they need.
        _world.Clock.MaximumFixedStepsPerFrame = 1;
        Frames = 0;
        Jumps = 0;
        _animations.Clear();
        _animationsKnown = false;
    }

    /// <summary>Game seconds of one frame while something runs frame by frame.</summary>
    public float FrameStep { get; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Of those, the frames that jumped ahead to a timed wake-up.</summary>
    public long Jumps { get; private set; }

    /// <summary>Forget which animation players exist (call when the scene may have gained some).</summary>
    public void SceneChanged() => _animationsKnown = false;

    /// <summary>Runs one frame: a normal one, or a jump to the next timed wake-up.</summary>
    public void Step() => Step(double.PositiveInfinity);

    /// <summary>Runs one frame; a jump ahead goes no further than game time <paramref name="until"/>.</summary>
    public void Step(double until)
    {
        Frames++;
        RoutineScheduler routines = _world.Routines;
        if (routines.AnyWaitingEachFrame() || _world.Tweens.Count > 0 || AnyAnimationPlaying())
        {
            _loop.Tick(FrameStep);
            return;
        }

        double? wake = routines.NextGameTimeWake();
        if (!double.IsPositiveInfinity(until) && (wake is null || wake.Value > until))
        {
            wake = until;
        }

        float timeScale = _world.Clock.TimeScale;
        if (wake is null || timeScale <= 0f)
        {
            _loop.Tick(FrameStep);
            return;
        }

        Jumps++;
        double ahead = wake.Value - _world.Clock.GameTime;
        // A hair past the wake-up, so float rounding of the step never leaves the routine one tick short.
        float delta = (float)Math.Max(ahead / timeScale, 0d) + 1e-5f;
        _loop.Tick(delta);
    }

    private bool AnyAnimationPlaying()
    {
        if (!_animationsKnown)
        {
            _animations.Clear();
            foreach (Node root in _world.RootNodes)
            {
                root.GetComponentsInChildren(_animations, includeInactive: true);
            }

            _animationsKnown = true;
        }

        foreach (Animation animation in _animations)
        {
            if (!animation.IsDestroyed && animation.isPlaying && !animation.isHalted && animation.isActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
