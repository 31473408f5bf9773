using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// Pointer, keys and typed text of one world. Hosts (the window, tests, the replay script) feed events
/// from any point of a frame; the loop turns them into per-frame edges at the start of the next frame.
/// Pointer positions are in window pixels, origin top left, y down.
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly List<(int Kind, Vector2 Pos, KeyCode Key)> _incoming = new();
    private readonly System.Text.StringBuilder _typed = new();

    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    /// <summary>Where the pointer was pressed this frame (valid when <see cref="PointerDown"/>).</summary>
    public Vector2 PointerDownPosition { get; private set; }
    public Vector2 PointerUpPosition { get; private set; }
    /// <summary>Text typed this frame; empty for game code while a text field has the keyboard.</summary>
    public string TypedText => _captured ? "" : _typedThisFrame;
    public float ScrollDelta { get; private set; }
    private float _scrollIncoming;
    private string _typedThisFrame = "";
    private bool _captured;
    private readonly List<string> _dropsIncoming = new();
    private readonly List<string> _dropped = new();
    // Set by every feed, so a frame with nothing fed takes no lock.
    private volatile bool _pending;

    /// <summary>
    /// True for the whole frame while a text field has the focus (and on the frame it lets it go, which is the
    /// frame of its Escape or Return): then key edges, held keys and typed text read as nothing, so game keys
    /// (sound, music, board, back) stay quiet while the player types.
    /// </summary>
    public bool KeyboardCaptured => _captured;

    /// <summary>Files dropped on the window since the last frame, as full paths, in the order dropped.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    public void FeedPointerDown(float x, float y) { lock (_gate) { _incoming.Add((0, new Vector2(x, y), KeyCode.None)); _pending = true; } }
    public void FeedPointerMove(float x, float y) { lock (_gate) { _incoming.Add((1, new Vector2(x, y), KeyCode.None)); _pending = true; } }
    public void FeedPointerUp(float x, float y) { lock (_gate) { _incoming.Add((2, new Vector2(x, y), KeyCode.None)); _pending = true; } }
    public void FeedKeyDown(KeyCode key) { lock (_gate) { _incoming.Add((3, default, key)); _pending = true; } }
    public void FeedKeyUp(KeyCode key) { lock (_gate) { _incoming.Add((4, default, key)); _pending = true; } }
    public void FeedText(string text) { lock (_gate) { _typed.Append(text); _pending = true; } }
    public void FeedScroll(float delta) { lock (_gate) { _scrollIncoming += delta; _pending = true; } }
    public void FeedFileDrop(string path) { lock (_gate) { _dropsIncoming.Add(path); _pending = true; } }

    internal void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        PointerDown = false;
        PointerUp = false;
        if (!_pending)
        {
            // Nothing fed since the last frame and nothing left over from it: most frames of a headless world.
            // An event fed while this is read is taken next frame, as one fed just after the lock would be.
            _typedThisFrame = "";
            if (_dropped.Count > 0) _dropped.Clear();
            ScrollDelta = 0;
            return;
        }
        lock (_gate)
        {
            // A press and release within one frame are both seen: the press this frame, the release next.
            int consumed = 0;
            for (; consumed < _incoming.Count; consumed++)
            {
                var (kind, pos, key) = _incoming[consumed];
                if (kind == 0)
                {
                    if (PointerUp) break;
                    PointerPosition = pos; PointerDownPosition = pos; PointerHeld = true; PointerDown = true;
                }
                else if (kind == 1) PointerPosition = pos;
                else if (kind == 2)
                {
                    // A release after a press of this frame waits for the next one, so game code that reads
                    // the button sees the press while it is held.
                    if (PointerDown) break;
                    PointerPosition = pos; PointerUpPosition = pos; PointerHeld = false; PointerUp = true;
                }
                else if (kind == 3) { if (_held.Add(key)) _down.Add(key); }
                else if (kind == 4) { if (_held.Remove(key)) _up.Add(key); }
            }
            _incoming.RemoveRange(0, consumed);
            _typedThisFrame = _typed.Length == 0 ? "" : _typed.ToString();
            _typed.Clear();
            _dropped.Clear();
            if (_dropsIncoming.Count > 0) { _dropped.AddRange(_dropsIncoming); _dropsIncoming.Clear(); }
            ScrollDelta = _scrollIncoming;
            _scrollIncoming = 0;
            // A release held back for the next frame keeps it pending.
            _pending = _incoming.Count > 0;
        }
    }

    internal void EndFrame() { }

    public bool GetKey(KeyCode k) => !_captured && _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => !_captured && _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => !_captured && _up.Contains(k);
    public bool AnyKeyDown => !_captured && _down.Count > 0;

    // What the focused text field reads: the keyboard as it is, captured or not.
    internal bool RawKey(KeyCode k) => _held.Contains(k);
    internal bool RawKeyDown(KeyCode k) => _down.Contains(k);
    internal string RawTypedText => _typedThisFrame;
    internal void SetCaptured(bool captured) => _captured = captured;

    /// <summary>Takes a key's press of this frame away from everyone after (the back key once a dialog closed).</summary>
    internal void ConsumeKeyDown(KeyCode k) => _down.Remove(k);
}
