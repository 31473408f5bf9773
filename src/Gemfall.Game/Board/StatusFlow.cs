using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Board;

/// <summary>
/// How a level moves on from status to status: what entering each status does (the map, preparing a level,
/// running or stopping game time, the bonus phase, the end of the game, building the board, the continue offer),
/// and how a finished game is handed to the rest of the game.
/// </summary>
internal sealed class StatusFlow
{
    private readonly LevelManager _board;
    private RoutineHandle? _preWinRoutine;

    public StatusFlow(LevelManager board)
    {
        _board = board;
    }

    private static IBoardHandOver? HandOver => LevelManager.HandOver;

    /// <summary>Does the work of the status just stored on the board.</summary>
    public void Enter(GameState value)
    {
        switch (value)
        {
            case GameState.Map:
                EnterMap();
                break;
            case GameState.PrepareGame:
                EnterPrepareGame();
                break;
            case GameState.Playing:
                Time.timeScale = 1f;
                _board.RestartHintSearch();
                break;
            case GameState.PreWinAnimations:
                RestartPreWinAnimations();
                break;
            case GameState.Win:
                EndGame(true);
                break;
            case GameState.GameOver:
                EndGame(false);
                break;
            case GameState.Pause:
                Time.timeScale = 0f;
                break;
            case GameState.WaitForPopup:
                _board.InitLevel();
                LevelManager.RaiseEvent(LevelManager.FlowEvents.LevelLoaded);
                break;
            case GameState.PreFailed:
                HandOver?.OpenMenu(MenuNames.PreFailed);
                break;
        }
    }

    private void EnterMap()
    {
        RestartMusic(LevelManager.MapMusic);
        _board.EnableMap(true);
        LevelManager.RaiseEvent(LevelManager.FlowEvents.MapState);
        LeaveLevelForMap();
    }

    private void EnterPrepareGame()
    {
        _board.passLevelCounter += 1;
        RestartMusic(LevelManager.LevelMusic);
        _board.ShowBoostsPanel((HandOver?.gameType ?? GameType.OFFLINE) == GameType.OFFLINE);
        _board.PrepareGame();
    }

    private void RestartPreWinAnimations()
    {
        _board.StopCoroutine(_preWinRoutine);
        _preWinRoutine = _board.StartCoroutine(_board.PreWinAnimationsCor());
    }

    private void EndGame(bool won)
    {
        BoardEvents.RaiseLevelEnded(_board, won);
        LevelManager.RaiseEvent(won ? LevelManager.FlowEvents.Win : LevelManager.FlowEvents.Lose);
        HandOverGame(won);
    }

    private void RestartMusic(string name)
    {
        // A sound set without this track keeps what is playing rather than falling silent.
        IAudio audio = _board.world.Services.Audio;
        if (audio.HasClip(name))
        {
            audio.StopMusic();
            audio.PlayMusic(name, true);
        }
    }

    /// <summary>
    /// The end of a game. In map play the win or failure screen opens and a full-screen ad is asked for. A
    /// tournament or practice game instead hands its score to the tournament client and goes back to the map.
    /// </summary>
    private void HandOverGame(bool won)
    {
        IBoardHandOver? glue = HandOver;
        if (glue is null || glue.gameType == GameType.OFFLINE)
        {
            if (won)
            {
                LevelManager.RaiseEvent(LevelManager.FlowEvents.MenuComplete);
                glue?.OpenMenu(MenuNames.MenuComplete);
            }
            else
            {
                glue?.OpenMenu(MenuNames.MenuFailed);
            }

            glue?.RequestFullScreen();
            return;
        }

        if (_board.ScoreKeeper.Score > glue.bestScore)
        {
            glue.bestScore = _board.ScoreKeeper.Score;
        }

        glue.MatchEnded(glue.gameType);
        glue.SaveUserScore(_board.ScoreKeeper.Score, "Level " + _board.currentLevel.ToString(CultureInfo.InvariantCulture));
        _board.gameStatus = GameState.Map;
        glue.gameType = GameType.OFFLINE;
    }

    /// <summary>
    /// After a level, with no map in this scene yet, the game scene is loaded afresh: it opens on the map. A
    /// controller that has prepared no level stays, so the scene's own start cannot reload itself.
    /// </summary>
    private void LeaveLevelForMap()
    {
        SceneManager scenes = _board.world.Scenes;
        if (_board.LevelsMap is null && _board.passLevelCounter > 0 && scenes.IsRegistered(LevelManager.MapScene)
            && scenes.ActiveScene == LevelManager.MapScene)
        {
            scenes.LoadScene(LevelManager.MapScene);
        }
    }
}
