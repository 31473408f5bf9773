using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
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
            switch (value)
            {
                case GameState.Map:
                    RestartMusic(MapMusic);
                    EnableMap(true);
                    RaiseEvent(FlowEvents.MapState);
                    LeaveLevelForMap();
                    break;
                case GameState.PrepareGame:
                    passLevelCounter += 1;
                    RestartMusic(LevelMusic);
                    ShowBoostsPanel((HandOver?.gameType ?? GameType.OFFLINE) == GameType.OFFLINE);
                    PrepareGame();
                    break;
                case GameState.Playing:
                    Time.timeScale = 1f;
                    StartHintSearch();
                    break;
                case GameState.PreWinAnimations:
                    StopCoroutine(_preWinRoutine);
                    _preWinRoutine = StartCoroutine(PreWinAnimationsCor());
                    break;
                case GameState.Win:
                    BoardEvents.RaiseLevelEnded(this, true);
                    RaiseEvent(FlowEvents.Win);
                    HandOverGame(true);
                    break;
                case GameState.GameOver:
                    BoardEvents.RaiseLevelEnded(this, false);
                    RaiseEvent(FlowEvents.Lose);
                    HandOverGame(false);
                    break;
                case GameState.Pause:
                    Time.timeScale = 0f;
                    break;
                case GameState.WaitForPopup:
                    InitLevel();
                    RaiseEvent(FlowEvents.LevelLoaded);
                    break;
                case GameState.PreFailed:
                    HandOver?.OpenMenu("PreFailed");
                    break;
            }
        }
    }

    /// <summary>Lets the rest of the controller see a new status before its effects run.</summary>
    partial void OnGameStatusChanged(GameState value);

    /// <summary>Starts the search for a possible move, each time play (re)starts.</summary>
    partial void StartHintSearch();
}
