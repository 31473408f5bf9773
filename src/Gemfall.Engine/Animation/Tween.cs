using System.Collections;
using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// A simple move of one value over a span of game time (or real time with <see cref="SetUnscaled"/>), run by
/// the world's loop after Update. The start value is read when the tween begins (after its delay). A tween
/// whose node is destroyed ends quietly, without its completion callback; <see cref="Kill"/> ends one early.
/// <code>Tween.Move(item, target, 0.25f, Ease.OutQuad).OnComplete(() => falling = false);</code>
/// </summary>
public sealed class Tween
{
    internal enum Kind : byte { Position, Scale, Rotation, Tint, Alpha, Value }

    private readonly Kind _kind;
    private readonly Vector4 _to;
    private Vector4 _from;
    private bool _begun;
    private double _elapsed;
    private readonly Action<float>? _setter;
    private Action? _onComplete;

    internal Tween(Node? target, Kind kind, Vector4 to, float duration, Ease ease, Action<float>? setter = null, float from = 0f)
    {
        this.target = target;
        _kind = kind;
        _to = to;
        this.duration = MathF.Max(0f, duration);
        this.ease = ease;
        _setter = setter;
        if (kind == Kind.Value) { _from = new Vector4(from, 0, 0, 0); _begun = true; }
    }

    public Node? target { get; }
    public float duration { get; }
    public float delay { get; private set; }
    public Ease ease { get; private set; }
    public bool unscaled { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>0..1 of the way through (before easing).</summary>
    public float progress => duration <= 0f ? (IsComplete ? 1f : 0f) : (float)Math.Clamp((_elapsed - delay) / duration, 0, 1);

    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    public Tween SetEase(Ease value) { ease = value; return this; }
    /// <summary>Runs on real time, so it moves while the game is paused.</summary>
    public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Ends the tween now; with <paramref name="complete"/> it first jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !TargetGone)
        {
            if (!_begun) Begin();
            Apply(1f);
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Yield this from a routine to wait for the tween to end.</summary>
    public IEnumerator WaitForCompletion()
    {
        while (IsActive) yield return null;
    }

    // --- factories ---

    /// <summary>Moves the node's local position to <paramref name="to"/>.</summary>
    public static Tween Move(Node node, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(node, new Tween(node, Kind.Position, new Vector4(to, 0), duration, ease));

    /// <summary>Moves the node's local x and y to <paramref name="to"/>, leaving its depth.</summary>
    public static Tween Move(Node node, Vector2 to, float duration, Ease ease = Ease.OutQuad) =>
        Move(node, new Vector3(to, node.localPosition.Z), duration, ease);

    public static Tween Scale(Node node, Vector2 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(node, new Tween(node, Kind.Scale, new Vector4(to, 0, 0), duration, ease));

    public static Tween Scale(Node node, float to, float duration, Ease ease = Ease.OutQuad) =>
        Scale(node, new Vector2(to, to), duration, ease);

    public static Tween Rotate(Node node, float toDegrees, float duration, Ease ease = Ease.OutQuad) =>
        Add(node, new Tween(node, Kind.Rotation, new Vector4(toDegrees, 0, 0, 0), duration, ease));

    /// <summary>Fades the alpha of the node's image, label or sprite.</summary>
    public static Tween Fade(Node node, float toAlpha, float duration, Ease ease = Ease.Linear) =>
        Add(node, new Tween(node, Kind.Alpha, new Vector4(toAlpha, 0, 0, 0), duration, ease));

    public static Tween Tint(Node node, Color to, float duration, Ease ease = Ease.Linear) =>
        Add(node, new Tween(node, Kind.Tint, new Vector4(to.r, to.g, to.b, to.a), duration, ease));

    /// <summary>Runs <paramref name="onUpdate"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var t = new Tween(null, Kind.Value, new Vector4(to, 0, 0, 0), duration, ease, onUpdate, from);
        World.Current.Tweens.Add(t);
        return t;
    }

    private static Tween Add(Node node, Tween t)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.world.Tweens.Add(t);
        return t;
    }

    // --- running ---

    private bool TargetGone => _kind != Kind.Value && (target == null || target.IsDestroyed);

    /// <summary>Advances by the frame's delta; false once the tween is over.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; return false; }
        _elapsed += unscaled ? unscaledDelta : scaledDelta;
        if (_elapsed + 1e-6 < delay) return true;
        if (!_begun) Begin();
        double t = duration <= 0f ? 1 : (_elapsed - delay) / duration;
        if (t + 1e-6 >= 1)
        {
            Apply(1f);
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(ease, (float)t));
        return true;
    }

    private void Begin()
    {
        _begun = true;
        var n = target!;
        _from = _kind switch
        {
            Kind.Position => new Vector4(n.localPosition, 0),
            Kind.Scale => new Vector4(n.localScale, 0, 0),
            Kind.Rotation => new Vector4(n.localRotation, 0, 0, 0),
            Kind.Alpha => new Vector4(NodeTint.TryGet(n, out var a) ? a.a : 1f, 0, 0, 0),
            Kind.Tint => NodeTint.TryGet(n, out var c) ? new Vector4(c.r, c.g, c.b, c.a) : Vector4.One,
            _ => _from,
        };
    }

    private void Apply(float eased)
    {
        var v = eased >= 1f ? _to : Vector4.Lerp(_from, _to, eased);
        var n = target;
        switch (_kind)
        {
            case Kind.Position: n!.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Scale: n!.localScale = new Vector2(v.X, v.Y); break;
            case Kind.Rotation: n!.localRotation = v.X; break;
            case Kind.Alpha:
                if (NodeTint.TryGet(n!, out var c)) NodeTint.Set(n!, c.WithAlpha(v.X));
                break;
            case Kind.Tint: NodeTint.Set(n!, new Color(v.X, v.Y, v.Z, v.W)); break;
            case Kind.Value:
                try { _setter!(v.X); }
                catch (Exception e) { Log.Error("A tween's update failed: " + e); IsActive = false; }
                break;
        }
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        var cb = _onComplete;
        _onComplete = null;
        if (cb == null) return;
        try { cb(); }
        catch (Exception e) { Log.Error("A tween's completion failed: " + e); }
    }
}
