namespace Gemfall.Game.Board;

/// <summary>Where the board finds its pictures; set once for the process by the app's wiring.</summary>
public static class BoardPictures
{
    private static volatile IBoardPictures? s_current;

    /// <summary>The pictures in use, or none (a board with no look).</summary>
    public static IBoardPictures? Current
    {
        get => s_current;
        set => s_current = value;
    }
}
