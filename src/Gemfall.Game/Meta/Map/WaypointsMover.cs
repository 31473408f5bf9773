using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// Moves its node (the map's character) along an ordered list of waypoints, forwards or backwards, at
/// <see cref="Speed"/> units a second of game time: on straight segments, or through a smooth curve when
/// <see cref="IsCurved"/>. Each piece of the way is an engine tween, so the move pauses with game time.
/// </summary>
public sealed class WaypointsMover : Behaviour
{
    /// <summary>The path's waypoints in order, in the parent's units.</summary>
    public readonly List<Vector3> Waypoints = new();
    public float Speed = 3.2f;
    public bool IsCurved = true;

    /// <summary>Pieces each curved segment is cut into.</summary>
    public int CurveSteps = 10;

    /// <summary>Closer than this counts as the same point when looking a point up in the list.</summary>
    public float MatchDistance = 0.01f;

    private RoutineHandle? _move;
    private Tween? _tween;

    public bool IsMoving => _move is { IsRunning: true };

    /// <summary>The last waypoint the character passed (or started from).</summary>
    public Vector3 LastWaypoint { get; private set; }

    /// <summary>
    /// Puts the character at <paramref name="from"/> and moves it to <paramref name="to"/>, then runs
    /// <paramref name="done"/>. Either point missing from the list is a content error: nothing moves.
    /// </summary>
    public void Move(Vector3 from, Vector3 to, Action? done)
    {
        int a = IndexOf(from), b = IndexOf(to);
        if (a < 0 || b < 0)
        {
            Log.Warning("The character's path has no waypoint at " + (a < 0 ? from : to) + ".");
            return;
        }
        Stop();
        _move = StartCoroutine(MoveRoutine(a, b, done));
    }

    /// <summary>Ends a move where the character is, without its completion.</summary>
    public void Stop()
    {
        _move?.Stop();
        _move = null;
        _tween?.Kill();
        _tween = null;
    }

    private int IndexOf(Vector3 p)
    {
        for (int i = 0; i < Waypoints.Count; i++)
            if (Vector2.Distance(new Vector2(Waypoints[i].X, Waypoints[i].Y), new Vector2(p.X, p.Y)) <= MatchDistance) return i;
        return -1;
    }

    private IEnumerator MoveRoutine(int from, int to, Action? done)
    {
        node.localPosition = Waypoints[from];
        LastWaypoint = Waypoints[from];
        int step = to >= from ? 1 : -1;
        for (int i = from; i != to; i += step)
        {
            int pieces = IsCurved ? Math.Max(1, CurveSteps) : 1;
            for (int k = 1; k <= pieces; k++)
            {
                var target = PointOnSegment(i, i + step, k / (float)pieces);
                var here = node.localPosition;
                float length = Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(target.X, target.Y));
                Face(target.X - here.X);
                _tween = Tween.Move(node, target, Speed > 0f ? length / Speed : 0f, Ease.Linear);
                yield return _tween.WaitForCompletion();
            }
            // Arrive exactly, whatever the rounding of the pieces.
            node.localPosition = Waypoints[i + step];
            LastWaypoint = Waypoints[i + step];
        }
        _tween = null;
        _move = null;
        done?.Invoke();
    }

    // The character looks the way it walks.
    private void Face(float dx)
    {
        if (MathF.Abs(dx) < 0.001f) return;
        foreach (var child in node.Children)
            if (child.GetComponent<SpriteRenderer>() is { } sr && child.name == "Body") sr.flipX = dx < 0f;
    }

    /// <summary>The point at <paramref name="t"/> (0..1) between waypoints <paramref name="a"/> and <paramref name="b"/>.</summary>
    public Vector3 PointOnSegment(int a, int b, float t)
    {
        var p1 = Waypoints[a];
        var p2 = Waypoints[b];
        if (!IsCurved) return Vector3.Lerp(p1, p2, t);
        // Catmull-Rom through the neighbours, so the curve passes through every waypoint without corners.
        int dir = b - a;
        var p0 = Waypoints[Math.Clamp(a - dir, 0, Waypoints.Count - 1)];
        var p3 = Waypoints[Math.Clamp(b + dir, 0, Waypoints.Count - 1)];
        return CatmullRom(p0, p1, p2, p3, t);
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
