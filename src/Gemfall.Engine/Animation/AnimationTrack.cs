using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// Keyframes of one property of one node, found by its path of child names from the animated node
/// ("" is the animated node itself). A relative track adds its values to what the property held when the
/// clip started playing (a slide in from the right of wherever the panel stands).
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<Keyframe> _keys = new();

    public AnimationTrack(TrackProperty property, string path = "", bool relative = false)
    {
        this.property = property;
        this.path = path ?? "";
        this.relative = relative;
    }

    public TrackProperty property { get; }
    public string path { get; }
    public bool relative { get; }
    public IReadOnlyList<Keyframe> keys => _keys;

    /// <summary>Time of the last key.</summary>
    public float length => _keys.Count == 0 ? 0f : _keys[^1].time;

    public AnimationTrack Key(Keyframe key)
    {
        if (key.time < 0f || float.IsNaN(key.time)) throw new ArgumentOutOfRangeException(nameof(key), "A key's time must be 0 or more.");
        // Keys stay sorted by time; a key at the time of an existing one replaces it.
        int i = _keys.FindIndex(k => k.time >= key.time);
        if (i < 0) _keys.Add(key);
        else if (_keys[i].time == key.time) _keys[i] = key;
        else _keys.Insert(i, key);
        return this;
    }

    public AnimationTrack Key(float time, float value, Ease ease = Ease.Linear) => Key(new Keyframe(time, new Vector4(value, 0, 0, 0), ease));
    public AnimationTrack Key(float time, Vector2 value, Ease ease = Ease.Linear) => Key(new Keyframe(time, new Vector4(value, 0, 0), ease));
    public AnimationTrack Key(float time, Color value, Ease ease = Ease.Linear) => Key(new Keyframe(time, new Vector4(value.r, value.g, value.b, value.a), ease));

    /// <summary>The value at <paramref name="time"/>: the first key's before it, the last key's after it.</summary>
    public Vector4 Evaluate(float time)
    {
        var k = _keys;
        if (k.Count == 0) return default;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int lo = 0, hi = k.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        if (property == TrackProperty.Active) return a.value;
        float span = b.time - a.time;
        float t = span <= 0f ? 1f : (time - a.time) / span;
        return Vector4.Lerp(a.value, b.value, Easing.Evaluate(b.ease, t));
    }

    internal static Vector4 Read(Node n, TrackProperty p)
    {
        switch (p)
        {
            case TrackProperty.Position: return new Vector4(n.localPosition.X, n.localPosition.Y, 0, 0);
            case TrackProperty.PositionX: return new Vector4(n.localPosition.X, 0, 0, 0);
            case TrackProperty.PositionY: return new Vector4(n.localPosition.Y, 0, 0, 0);
            case TrackProperty.Scale: return new Vector4(n.localScale, 0, 0);
            case TrackProperty.Rotation: return new Vector4(n.localRotation, 0, 0, 0);
            case TrackProperty.Color:
                NodeTint.TryGet(n, out var c);
                return new Vector4(c.r, c.g, c.b, c.a);
            case TrackProperty.Alpha:
                NodeTint.TryGet(n, out var ca);
                return new Vector4(ca.a, 0, 0, 0);
            default: return default; // Active is never relative
        }
    }

    internal static void Apply(Node n, TrackProperty p, Vector4 v)
    {
        switch (p)
        {
            case TrackProperty.Position: n.localPosition = new Vector3(v.X, v.Y, n.localPosition.Z); break;
            case TrackProperty.PositionX: n.localPosition = n.localPosition with { X = v.X }; break;
            case TrackProperty.PositionY: n.localPosition = n.localPosition with { Y = v.X }; break;
            case TrackProperty.Scale: n.localScale = new Vector2(v.X, v.Y); break;
            case TrackProperty.Rotation: n.localRotation = v.X; break;
            case TrackProperty.Color: NodeTint.Set(n, new Color(v.X, v.Y, v.Z, v.W)); break;
            case TrackProperty.Alpha:
                if (NodeTint.TryGet(n, out var c)) NodeTint.Set(n, c.WithAlpha(v.X));
                break;
            case TrackProperty.Active: n.SetActive(v.X >= 0.5f); break;
        }
    }
}
