using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// Plays clips on its node and the node's descendants, advanced by game time each Update (or by real
/// time when <see cref="useUnscaledTime"/> is set, for menus that open while the game is paused).
/// Events fire in time order as the playhead reaches them, also across loops; an event can halt the clip
/// where it stands until <see cref="Resume"/>. A clip that does not loop ends on its last frame with
/// <see cref="Finished"/> and the callback given to <see cref="Play(string, Action?)"/>.
/// </summary>
public sealed class Animation : Behaviour
{
    // Playheads are summed from frame deltas; this keeps an event at 0.5 s from slipping a frame to float noise.
    private const double Epsilon = 1e-5;

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _clip;
    private Node?[] _targets = Array.Empty<Node?>();
    private Vector4[] _bases = Array.Empty<Vector4>();
    // The tracks of the playing clip bound in _targets and _bases, which have room for the clip with the most tracks.
    private int _bound;
    private double _time;
    private int _nextEvent;
    private int _generation;
    private Action? _onFinished;

    /// <summary>Playback rate; 1 is normal, 0 holds the clip. Negative values are taken as 0.</summary>
    public float speed = 1f;

    public bool useUnscaledTime;

    /// <summary>Played when the behaviour starts, if set and nothing else was asked for by then.</summary>
    public string? playOnStart;

    /// <summary>Raised when a clip that does not loop reaches its end, with the clip.</summary>
    public event Action<AnimationClip>? Finished;

    /// <summary>Raised for every event the playhead reaches, before the event's own callback.</summary>
    public event Action<AnimationEvent>? EventReached;

    /// <summary>Raised each time a looping clip wraps around.</summary>
    public event Action<AnimationClip>? Looped;

    /// <summary>True from <see cref="Play(string, Action?)"/> until the clip ends or is stopped; a halted clip is still playing.</summary>
    public bool isPlaying { get; private set; }

    public bool isHalted { get; private set; }

    public bool IsPlaying(string clipName) => isPlaying && _clip != null && _clip.name == clipName;

    /// <summary>Playhead of the current clip in seconds.</summary>
    public float time
    {
        get => (float)_time;
        set
        {
            if (_clip == null) return;
            _time = Math.Clamp(value, 0f, _clip.length);
            _nextEvent = FirstEventAtOrAfter(_clip, _time);
            Sample();
        }
    }

    public float normalizedTime => _clip == null || _clip.length <= 0f ? 0f : (float)(_time / _clip.length);

    public IEnumerable<AnimationClip> clips => _clips.Values;

    public Animation AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.name] = clip;
        // Room for binding the clip is made as it is added, so its first play (a menu opening in play) makes none.
        Room(clip.tracks.Count);
        return this;
    }

    /// <summary>Starts <paramref name="clipName"/> from its beginning (again, if it was playing); false when there is no such clip.</summary>
    public bool Play(string clipName, Action? onFinished = null)
    {
        if (!_clips.TryGetValue(clipName, out var clip))
        {
            world.Services.Log.Warning($"No animation clip '{clipName}' on '{node.name}'.");
            return false;
        }
        _generation++;
        Bind(clip);
        _clip = clip;
        _time = 0;
        _nextEvent = 0;
        _onFinished = onFinished;
        isPlaying = true;
        isHalted = false;
        playOnStart = null;
        Sample();
        return true;
    }

    /// <summary>Ends the clip where it stands, without the finish signal.</summary>
    public void Stop()
    {
        _generation++;
        isPlaying = false;
        isHalted = false;
        _onFinished = null;
    }

    /// <summary>Holds the clip at its current time (an event's callback halts it at the event).</summary>
    public void Halt()
    {
        if (isPlaying) isHalted = true;
    }

    /// <summary>Continues a halted clip from where it stopped.</summary>
    public void Resume() => isHalted = false;

    /// <summary>Jumps to the end of the clip, firing the events still ahead and the finish signal.</summary>
    public void Complete()
    {
        // Halting events on the way do not hold it; each pass gets past at least one event.
        while (isPlaying && _clip != null && !_clip.loop)
        {
            isHalted = false;
            Advance(float.PositiveInfinity);
        }
    }

    protected internal override void Start()
    {
        if (playOnStart != null && !isPlaying) Play(playOnStart);
    }

    protected internal override void Update()
    {
        var c = world.Clock;
        Advance(useUnscaledTime ? c.UnscaledDeltaTime : c.DeltaTime);
    }

    /// <summary>Moves the playhead on by <paramref name="seconds"/> × <see cref="speed"/>, firing the events passed.</summary>
    public void Advance(float seconds)
    {
        if (!isPlaying || isHalted || _clip == null) return;
        var clip = _clip;
        int gen = _generation;
        double step = (double)seconds * Math.Max(0f, speed);
        if (double.IsNaN(step)) return;
        double target = _time + step;
        double length = clip.length;
        var events = clip.events;
        while (true)
        {
            double limit = clip.loop || target < length ? target : length;
            while (_nextEvent < events.Count && events[_nextEvent].time <= limit + Epsilon)
            {
                var e = events[_nextEvent++];
                _time = e.time;
                if (Fire(e, gen)) return;
                if (e.halts) isHalted = true;
                if (isHalted)
                {
                    Sample();
                    return;
                }
            }
            if (target + Epsilon < length) break;
            if (!clip.loop || length <= 0)
            {
                _time = length;
                Sample();
                isPlaying = false;
                var done = _onFinished;
                _onFinished = null;
                Finished?.Invoke(clip);
                done?.Invoke();
                return;
            }
            target -= length;
            if (target >= length) target %= length; // a stall longer than a loop skips whole loops
            _nextEvent = 0;
            Looped?.Invoke(clip);
            if (gen != _generation) return;
        }
        _time = target;
        Sample();
    }

    /// <summary>Runs an event's handlers; true when they started, stopped or replaced the clip.</summary>
    private bool Fire(AnimationEvent e, int gen)
    {
        try
        {
            EventReached?.Invoke(e);
            if (gen == _generation) e.callback?.Invoke();
        }
        catch (Exception ex)
        {
            world.Services.Log.Error($"Animation event '{e.name}' on '{node.name}' failed: {ex}");
        }
        return gen != _generation || !isPlaying;
    }

    private void Bind(AnimationClip clip)
    {
        var tracks = clip.tracks;
        Room(tracks.Count);
        Array.Clear(_targets, tracks.Count, _targets.Length - tracks.Count);
        _bound = tracks.Count;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            var n = node.Find(t.path);
            if (n == null) world.Services.Log.Warning($"Animation '{clip.name}' on '{node.name}': no node at '{t.path}'.");
            _targets[i] = n;
            _bases[i] = n != null && t.relative ? AnimationTrack.Read(n, t.property) : default;
        }
    }

    private void Room(int tracks)
    {
        if (_targets.Length >= tracks) return;
        Array.Resize(ref _targets, tracks);
        Array.Resize(ref _bases, tracks);
    }

    private void Sample()
    {
        var clip = _clip;
        if (clip == null) return;
        var tracks = clip.tracks;
        float t = (float)_time;
        for (int i = 0; i < tracks.Count && i < _bound; i++)
        {
            var n = _targets[i];
            if (n == null || n.IsDestroyed) continue;
            var tr = tracks[i];
            var v = tr.Evaluate(t);
            if (tr.relative) v += _bases[i];
            AnimationTrack.Apply(n, tr.property, v);
        }
    }

    private static int FirstEventAtOrAfter(AnimationClip clip, double time)
    {
        var ev = clip.events;
        for (int i = 0; i < ev.Count; i++)
            if (ev[i].time + Epsilon >= time) return i;
        return ev.Count;
    }
}
