using Gemfall.Engine;
using Microsoft.Xna.Framework.Input;

namespace Gemfall.Desktop.Platform;

/// <summary>
/// Turns the mouse and keyboard into the world's input: the left button is the pointer, Escape is also the
/// system back key, typed characters arrive through the window's text event. Reads state once a frame and
/// feeds only the changes, without allocating.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (Keys Key, KeyCode Code)[] Map = BuildMap();

    private readonly bool[] _held = new bool[Map.Length];
    private int _lastX = int.MinValue, _lastY = int.MinValue;
    private bool _pointerHeld;
    private int _lastWheel;
    private bool _wheelKnown;

    public void Poll(InputState input, bool windowActive)
    {
        var mouse = Mouse.GetState();
        if (mouse.X != _lastX || mouse.Y != _lastY)
        {
            _lastX = mouse.X;
            _lastY = mouse.Y;
            input.FeedPointerMove(mouse.X, mouse.Y);
        }
        bool down = mouse.LeftButton == ButtonState.Pressed;
        // A press that starts while the window is in the background (the click that brings it forward) is ignored.
        if (down && !_pointerHeld && windowActive) { _pointerHeld = true; input.FeedPointerDown(mouse.X, mouse.Y); }
        else if (!down && _pointerHeld) { _pointerHeld = false; input.FeedPointerUp(mouse.X, mouse.Y); }
        if (_wheelKnown && mouse.ScrollWheelValue != _lastWheel) input.FeedScroll((mouse.ScrollWheelValue - _lastWheel) / 120f);
        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;

        var keys = Keyboard.GetState();
        for (int i = 0; i < Map.Length; i++)
        {
            bool isDown = keys.IsKeyDown(Map[i].Key);
            if (isDown == _held[i]) continue;
            _held[i] = isDown;
            if (isDown) input.FeedKeyDown(Map[i].Code);
            else input.FeedKeyUp(Map[i].Code);
        }
    }

    /// <summary>
    /// The character of a text event as the game reads it, or null for one it does not type. Backspace arrives as
    /// its key, so its "\b" character is dropped here: a text field must see each editing key from one source.
    /// </summary>
    public static string? TypedText(char c) => c switch
    {
        '\r' or '\n' => "\n",
        _ when char.IsControl(c) => null,
        _ => c.ToString(),
    };

    private static (Keys, KeyCode)[] BuildMap()
    {
        var list = new List<(Keys, KeyCode)>
        {
            (Keys.Escape, KeyCode.Escape), (Keys.Enter, KeyCode.Return), (Keys.Space, KeyCode.Space),
            (Keys.Back, KeyCode.Backspace), (Keys.Delete, KeyCode.Delete), (Keys.Tab, KeyCode.Tab),
            (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow), (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow),
            (Keys.Home, KeyCode.Home), (Keys.End, KeyCode.End),
            (Keys.LeftShift, KeyCode.LeftShift), (Keys.RightShift, KeyCode.RightShift),
            (Keys.LeftControl, KeyCode.LeftControl), (Keys.RightControl, KeyCode.RightControl),
            (Keys.LeftAlt, KeyCode.LeftAlt), (Keys.RightAlt, KeyCode.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((Keys.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((Keys.D0 + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((Keys.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
