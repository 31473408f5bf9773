namespace Gemfall.Engine;

/// <summary>
/// A named animation: keyframed tracks and events at given times. Its length is the time of its last key or
/// event unless set. Built in code:
/// <code>
/// var open = new AnimationClip("open");
/// open.Track(TrackProperty.Scale).Key(0f, new Vector2(0.6f, 0.6f)).Key(0.25f, Vector2.One, Ease.OutBack);
/// open.Event(0.25f, "opened", menu.OnFinished);
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.loop = loop;
    }

    public string name { get; }
    public bool loop { get; set; }

    public float length
    {
        get
        {
            if (_length is { } l) return l;
            float m = 0f;
            foreach (var t in _tracks) m = MathF.Max(m, t.length);
            foreach (var e in _events) m = MathF.Max(m, e.time);
            return m;
        }
        set => _length = value < 0f ? 0f : value;
    }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;

    /// <summary>Events sorted by time (in the order added among equal times).</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Adds a track of <paramref name="property"/> of the node at <paramref name="path"/> and returns it for its keys.</summary>
    public AnimationTrack Track(TrackProperty property, string path = "", bool relative = false)
    {
        var t = new AnimationTrack(property, path, relative);
        _tracks.Add(t);
        return t;
    }

    public AnimationClip Event(float time, string eventName, Action? callback = null, bool halts = false) =>
        Event(new AnimationEvent(time, eventName, callback, halts));

    public AnimationClip Event(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.time < 0f || float.IsNaN(e.time)) throw new ArgumentOutOfRangeException(nameof(e), "An event's time must be 0 or more.");
        int i = _events.FindIndex(x => x.time > e.time);
        if (i < 0) _events.Add(e); else _events.Insert(i, e);
        return this;
    }
}
