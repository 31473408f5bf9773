using System.Numerics;

namespace Gemfall.Engine.Tests.Ui;

/// <summary>
/// A 720 × 1280 window with one canvas, so window pixels and canvas units differ only by the origin:
/// canvas (x, y) is window (360 + x, 640 − y). Pointer helpers feed input and run frames.
/// </summary>
public sealed class UiFixture : IDisposable
{
    public TestWorld W { get; } = new();
    public Canvas Canvas { get; }
    public World World => W.World;
    public InputState In => W.World.Input;

    public UiFixture()
    {
        Canvas = W.Node("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => W.Dispose();

    public Node Box(Node? parent, string name, float x, float y, float w, float h)
    {
        var n = W.Node(name, parent ?? Canvas.node);
        n.localPosition = new Vector3(x, y, 0);
        n.size = new Vector2(w, h);
        return n;
    }

    public static Vector2 Screen(Vector2 canvas) => new(360 + canvas.X, 640 - canvas.Y);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) W.Tick();
    }

    public void Press(Vector2 canvas)
    {
        var s = Screen(canvas);
        In.FeedPointerMove(s.X, s.Y);
        In.FeedPointerDown(s.X, s.Y);
        Tick();
    }

    public void MoveTo(Vector2 canvas)
    {
        var s = Screen(canvas);
        In.FeedPointerMove(s.X, s.Y);
        Tick();
    }

    public void Release(Vector2 canvas)
    {
        var s = Screen(canvas);
        In.FeedPointerUp(s.X, s.Y);
        Tick();
    }

    public void Click(Vector2 canvas)
    {
        Press(canvas);
        Release(canvas);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, and optionally lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        if (release) Release(to);
    }

    public void Key(KeyCode k, bool alsoShift = false, bool alsoCtrl = false)
    {
        if (alsoShift) In.FeedKeyDown(KeyCode.LeftShift);
        if (alsoCtrl) In.FeedKeyDown(KeyCode.LeftControl);
        In.FeedKeyDown(k);
        Tick();
        In.FeedKeyUp(k);
        if (alsoShift) In.FeedKeyUp(KeyCode.LeftShift);
        if (alsoCtrl) In.FeedKeyUp(KeyCode.LeftControl);
        Tick();
    }

    public void Type(string text)
    {
        In.FeedText(text);
        Tick();
    }
}

/// <summary>Records the key presses game code would see each frame.</summary>
public sealed class KeyProbe : Behaviour
{
    public readonly List<KeyCode> Seen = new();
    public string Typed = "";
    private static readonly KeyCode[] Watched = [KeyCode.S, KeyCode.M, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Escape, KeyCode.Backspace];

    protected internal override void Update()
    {
        foreach (var k in Watched)
            if (world.Input.GetKeyDown(k)) Seen.Add(k);
        Typed += world.Input.TypedText;
    }
}
