using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// A board in play with a camera, click swapping and keyboard play, driven through the world's input the way the
/// window drives it: pointer presses in window pixels, key presses held for a frame.
/// </summary>
internal sealed class DesktopInputBoard : IDisposable
{
    public const float Frame = 1f / 60f;

    public BoardFixture B { get; }
    public Camera Camera { get; }
    public BoardClickSwap Clicks { get; }
    public BoardKeyboard Keys { get; }

    private DesktopInputBoard(BoardFixture b)
    {
        B = b;
        Camera = new Node(b.World, "Main Camera") { localPosition = new Vector3(0f, 0f, -10f) }.AddComponent<Camera>();
        BoardKeyboard.AddTo(b.Board.node);
        Clicks = b.Board.node.GetComponent<BoardClickSwap>()!;
        Keys = b.Board.node.GetComponent<BoardKeyboard>()!;
        // The board in its place, as after its intro.
        b.Board.FinishIntro();
        b.Board.gameStatus = GameState.Playing;
        b.Loop.Tick(0f);
    }

    /// <summary>The quiet board of <see cref="FlowWorld"/>: (2,0) with (3,0) makes a line, (0,1) with (1,1) makes none.</summary>
    public static DesktopInputBoard Quiet() => new(FlowWorld.Playing());

    public static DesktopInputBoard Of(string[] cells, string[] items) => new(BoardFixture.Create(cells, items));

    public InputState Input => B.World.Input;

    /// <summary>Where the centre of cell (col, row) is on screen; cells off the board lie on the same grid.</summary>
    public Vector2 Screen(int col, int row)
    {
        Vector3 origin = B.Cell(0, 0).node.position;
        Vector3 step = B.Cell(1, 0).node.position - origin;
        Vector2 at = new(origin.X + col * step.X, origin.Y - row * step.X);
        return Camera.WorldToScreenPoint(at);
    }

    public void Click(int col, int row)
    {
        Vector2 at = Screen(col, row);
        Input.FeedPointerMove(at.X, at.Y);
        Input.FeedPointerDown(at.X, at.Y);
        B.Loop.Tick(Frame);
        Input.FeedPointerUp(at.X, at.Y);
        B.Loop.Tick(Frame);
    }

    public void Press(KeyCode key)
    {
        Input.FeedKeyDown(key);
        B.Loop.Tick(Frame);
        Input.FeedKeyUp(key);
        B.Loop.Tick(Frame);
    }

    public void Press(params KeyCode[] keys)
    {
        foreach (KeyCode key in keys)
        {
            Press(key);
        }
    }

    public void ShiftPress(KeyCode key)
    {
        Input.FeedKeyDown(KeyCode.LeftShift);
        Press(key);
        Input.FeedKeyUp(KeyCode.LeftShift);
        B.Loop.Tick(Frame);
    }

    /// <summary>The board's items after <paramref name="seconds"/> more of play.</summary>
    public string ItemsTextAfter(float seconds)
    {
        B.Run(seconds);
        return B.ItemsText();
    }

    /// <summary>The selected item's cell, or null.</summary>
    public (int, int)? SelectedCell => Clicks.Selected?.square is { } s ? (s.col, s.row) : null;

    public void Dispose() => B.Dispose();
}
