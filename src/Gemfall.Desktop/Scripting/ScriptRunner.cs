using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Desktop.Scripting;

/// <summary>
/// Plays a replay script into a world's input, one step per frame, before the frame's tick. A click or a
/// key press is held for one frame and released on the next, as a person would; a drag moves the pointer
/// every frame of its duration; a shot is of the frame it is taken in, and the next command starts on the
/// frame after. Reference points become window pixels the way the canvases letter-box.
/// </summary>
public sealed class ScriptRunner
{
    private const float ReferenceWidth = 720f, ReferenceHeight = 1280f;

    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly IScriptHost _host;
    private int _index;
    private int _phase;
    private float _elapsed;
    private Vector2 _pressAt;
    private Task<string>? _fetch;
    private long _codeSince, _nextFetch;
    private string _codeProblem = "";

    /// <summary>How long, in real time, a code command waits for the server to list the code.</summary>
    public TimeSpan CodeTimeout { get; init; } = TimeSpan.FromSeconds(15);

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, IScriptHost host)
    {
        _commands = commands;
        _host = host;
    }

    public bool Finished => _index >= _commands.Count;

    /// <summary>The command being carried out, if any (for error messages).</summary>
    public ScriptCommand? Current => Finished ? null : _commands[_index];

    /// <summary>Carries the script forward by one frame of <paramref name="dt"/> seconds.</summary>
    /// <exception cref="ScriptException">A tap names no active node.</exception>
    public void Advance(float dt)
    {
        var input = _host.World.Input;
        while (!Finished)
        {
            var c = _commands[_index];
            switch (c.Kind)
            {
                case ScriptCommandKind.Wait:
                    if (_phase == 0) { _elapsed = 0; _phase = 1; }
                    _elapsed += dt;
                    dt = 0;
                    // A little slack so that 30 frames of 1/60 s make a wait of 0.5 s, float rounding or not.
                    if (_elapsed + 1e-4f < c.Seconds) return;
                    break;

                case ScriptCommandKind.Click:
                case ScriptCommandKind.Tap:
                    if (_phase == 0)
                    {
                        _pressAt = c.Kind == ScriptCommandKind.Click ? ToScreen(c.From) : CentreOf(c);
                        input.FeedPointerMove(_pressAt.X, _pressAt.Y);
                        input.FeedPointerDown(_pressAt.X, _pressAt.Y);
                        _phase = 1;
                        return;
                    }
                    input.FeedPointerUp(_pressAt.X, _pressAt.Y);
                    Next();
                    return;

                case ScriptCommandKind.Drag:
                    if (_phase == 0)
                    {
                        var p0 = ToScreen(c.From);
                        input.FeedPointerMove(p0.X, p0.Y);
                        input.FeedPointerDown(p0.X, p0.Y);
                        _elapsed = 0;
                        _phase = 1;
                        return;
                    }
                    _elapsed += dt;
                    float t = _elapsed + 1e-4f >= c.Seconds ? 1f : _elapsed / c.Seconds;
                    var p = ToScreen(Vector2.Lerp(c.From, c.To, t));
                    input.FeedPointerMove(p.X, p.Y);
                    if (t < 1f) return;
                    input.FeedPointerUp(p.X, p.Y);
                    Next();
                    return;

                case ScriptCommandKind.Key:
                    if (_phase == 0)
                    {
                        foreach (var m in c.Modifiers) input.FeedKeyDown(m);
                        input.FeedKeyDown(c.Key);
                        _phase = 1;
                        return;
                    }
                    input.FeedKeyUp(c.Key);
                    foreach (var m in c.Modifiers) input.FeedKeyUp(m);
                    Next();
                    return;

                case ScriptCommandKind.Text:
                    input.FeedText(c.Text);
                    break;

                case ScriptCommandKind.Drop:
                    // As the window would: the file dropped on it, by its full path.
                    input.FeedFileDrop(Path.GetFullPath(c.Text));
                    break;

                case ScriptCommandKind.Shot:
                    // The shot is this frame; what follows starts on the next, so it cannot show in the picture.
                    _host.SaveShot(c.Text);
                    Next();
                    return;

                case ScriptCommandKind.Nodes:
                    // The tree as this frame's input will find it; the command takes no frame of its own.
                    try { NodeDump.Write(_host.World, c.Text); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    {
                        throw new ScriptException(c.Line, $"nodes: cannot write '{c.Text}': {e.Message}");
                    }
                    break;

                case ScriptCommandKind.Resize:
                    _host.Resize((int)c.From.X, (int)c.From.Y);
                    Next();
                    return;

                case ScriptCommandKind.Code:
                    if (TypedCode(c) is not { } code) return;
                    input.FeedText(code);
                    break;

                case ScriptCommandKind.Until:
                    // For what takes as long as it takes, such as a match whose board is the server's draw.
                    if (_phase == 0) { _elapsed = 0; _phase = 1; }
                    if (FindActive(_host.World, c.Text) is null)
                    {
                        _elapsed += dt;
                        dt = 0;
                        if (_elapsed + 1e-4f >= c.Seconds)
                            throw new ScriptException(c.Line, $"until: no active node named '{c.Text}' within {c.Seconds:0.##} s");
                        return;
                    }
                    break;

                case ScriptCommandKind.Quit:
                    _host.Quit();
                    _index = _commands.Count;
                    return;
            }
            Next();
        }
    }

    /// <summary>
    /// The code once the server's outbox page lists one for the command's recipient; null while still looking. The
    /// page is read on the thread pool, so the frame does not wait for the server; time out on the clock, not on
    /// game time, since a script's frames run as fast as the machine draws.
    /// </summary>
    /// <exception cref="ScriptException">No code within <see cref="CodeTimeout"/>.</exception>
    private string? TypedCode(ScriptCommand c)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_phase == 0)
        {
            _codeSince = now;
            _nextFetch = now;
            _codeProblem = "the game has no server address yet";
            _phase = 1;
        }
        if (_fetch is { IsCompleted: true } done)
        {
            _fetch = null;
            if (done.IsCompletedSuccessfully)
            {
                if (OutboxCode.Newest(done.Result, c.Text) is { } code) return code;
                _codeProblem = "the page lists no code for it";
            }
            else _codeProblem = done.Exception?.GetBaseException().Message ?? "the page was not read";
        }
        if (_fetch is null && now >= _nextFetch)
        {
            string? server = _host.ServerBaseUrl;
            if (OutboxCode.PageOf(server) is { } page)
            {
                _fetch = OutboxCode.FetchAsync(page);
                _nextFetch = now + System.Diagnostics.Stopwatch.Frequency / 5;
            }
            else if (server != null) throw new ScriptException(c.Line, $"code: the game's server {server} is not on this machine, so it has no outbox page to read");
        }
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_codeSince, now) > CodeTimeout)
            throw new ScriptException(c.Line, $"code: no one-time code for '{c.Text}' within {CodeTimeout.TotalSeconds:0} s: {_codeProblem}");
        return null;
    }

    private void Next()
    {
        _index++;
        _phase = 0;
        _elapsed = 0;
    }

    /// <summary>A reference point (720 × 1280, origin top left) in window pixels.</summary>
    public Vector2 ToScreen(Vector2 reference)
    {
        var w = _host.World;
        float s = MathF.Min(w.ScreenWidth / ReferenceWidth, w.ScreenHeight / ReferenceHeight);
        return new Vector2(w.ScreenWidth / 2f + (reference.X - ReferenceWidth / 2f) * s, w.ScreenHeight / 2f + (reference.Y - ReferenceHeight / 2f) * s);
    }

    private Vector2 CentreOf(ScriptCommand c)
    {
        var node = FindActive(_host.World, c.Text)
            ?? throw new ScriptException(c.Line, $"tap: no active node named '{c.Text}'");
        if (UiRect.CanvasOf(node) != null) return UiRect.ScreenCentre(node);
        var cam = _host.World.MainCamera
            ?? throw new ScriptException(c.Line, $"tap: '{c.Text}' is a world node and there is no camera to find it on screen");
        var pos = node.position;
        return cam.WorldToScreenPoint(new Vector2(pos.X, pos.Y));
    }

    /// <summary>
    /// The first active node, in drawing order, whose name is the path's first name and under which the rest of
    /// the path leads to an active node. UI is searched topmost canvas first, as the pointer would hit it.
    /// </summary>
    public static Node? FindActive(World world, string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var canvases = world.CanvasList.Where(c => c.isActiveAndEnabled)
            .Select((c, i) => (c, i)).OrderByDescending(x => x.c.sortingOrder).ThenByDescending(x => x.i).Select(x => x.c.node);
        foreach (var root in canvases.Concat(world.RootNodes))
        {
            var hit = Search(root, parts);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Node? Search(Node n, string[] parts)
    {
        if (!n.activeInHierarchy) return null;
        if (n.name == parts[0])
        {
            var target = Resolve(n, parts, 1);
            if (target != null) return target;
        }
        // Later children are drawn over earlier ones, so they are the ones a finger would hit.
        for (int i = n.childCount - 1; i >= 0; i--)
        {
            var r = Search(n.GetChild(i), parts);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Follows the rest of the path through active children; of siblings with one name, any may lead on.</summary>
    private static Node? Resolve(Node n, string[] parts, int next)
    {
        if (next == parts.Length) return n;
        for (int i = n.childCount - 1; i >= 0; i--)
        {
            var c = n.GetChild(i);
            if (c.name != parts[next] || !c.activeInHierarchy) continue;
            var r = Resolve(c, parts, next + 1);
            if (r != null) return r;
        }
        return null;
    }
}
