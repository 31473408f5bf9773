using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>The status of the level; change it through <see cref="gameStatus"/> only.</summary>
    public GameState GameStatus = GameState.Map;

    /// <summary>
    /// The status of the level. Setting it is how a level moves on: play runs game time at normal speed, the pause
    /// stops it.
    /// </summary>
    public GameState gameStatus
    {
        get => GameStatus;
        set
        {
            GameStatus = value;
            switch (value)
            {
                case GameState.Playing:
                    Time.timeScale = 1f;
                    break;
                case GameState.Pause:
                    Time.timeScale = 0f;
                    break;
            }

            OnGameStatusChanged(value);
        }
    }

    /// <summary>Lets the rest of the controller react to a new status.</summary>
    partial void OnGameStatusChanged(GameState value);

    /// <summary>The in-level booster the player has armed; None when none is.</summary>
    public BoostType ActivatedBoost { get; set; } = BoostType.None;
}
