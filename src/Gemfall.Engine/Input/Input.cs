using System.Numerics;

namespace Gemfall.Engine;

/// <summary>The current world's input, in the shape game code expects. Button 0 is the pointer.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    /// <summary>Pointer position in window pixels (origin top left).</summary>
    public static Vector2 mousePosition => S.PointerPosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static string inputString => S.TypedText;
}
