namespace Gemfall.Game.Board.HandOver;

/// <summary>
/// Where the board finds its hand-over, and where the tournament glue finds the board: both are wired once
/// for the process by the app, so neither side names the other.
/// </summary>
public static class BoardHandOver
{
    private static volatile IBoardHandOver? s_current;
    private static volatile Action<int?>? s_startMatchLevel;

    /// <summary>The hand-over in use, or none (a board on its own: nothing opens, nothing is handed on).</summary>
    public static IBoardHandOver? Current
    {
        get => s_current;
        set => s_current = value;
    }

    /// <summary>
    /// Has the board of the current world load the level stored under "OpenLevel" with the match's board seed (none:
    /// the game's own random source), close the end-of-level panels and open the booster offer.
    /// </summary>
    public static Action<int?>? StartMatchLevel
    {
        get => s_startMatchLevel;
        set => s_startMatchLevel = value;
    }
}
