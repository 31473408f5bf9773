namespace Gemfall.Game.Board;

public partial class LevelManager
{
    private StatusFlow? _statusFlow;

    private StatusFlow Status => _statusFlow ??= new StatusFlow(this);

    /// <summary>The status of the level; change it through <see cref="gameStatus"/> only.</summary>
    public GameState GameStatus = GameState.Map;

    /// <summary>
    /// The status of the level. Setting it is how a level moves on: the new value is stored first, counted against
    /// the ad schedule, and then does its work (showing the map, preparing a level, running or stopping game time,
    /// the bonus phase, the end of the game, building the board, the continue offer).
    /// </summary>
    public GameState gameStatus
    {
        get => GameStatus;
        set
        {
            GameStatus = value;
            HandOver?.CheckAdsEvents(value);
            OnGameStatusChanged(value);
            Status.Enter(value);
        }
    }

    /// <summary>Lets the rest of the controller see a new status before its effects run.</summary>
    partial void OnGameStatusChanged(GameState value);

    /// <summary>Starts the search for a possible move, each time play (re)starts.</summary>
    partial void StartHintSearch();
}
