using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The points and stars of the level a board plays: each board keeps its own, so boards in different worlds
/// never count into one another's score.
/// </summary>
internal sealed class ScoreKeeper
{
    private readonly LevelManager _board;

    public ScoreKeeper(LevelManager board)
    {
        _board = board;
    }

    /// <summary>Points of the level being played.</summary>
    public int Score { get; set; }

    /// <summary>Stars reached so far in this level, 0–3; never goes down within a level.</summary>
    public int Stars { get; set; }

    /// <summary>Adds points: the score bar moves and the stars reached light up.</summary>
    public void Add(int value)
    {
        Score += value;
        UpdateBar();
        CheckStars();
    }

    /// <summary>Fills the score bar to the share of star 3 the score has reached.</summary>
    public void UpdateBar()
    {
        int star3 = _board.star3;
        ProgressBarScript.Instance?.UpdateDisplay(star3 > 0 ? (float)Score / star3 : 1f);
    }

    /// <summary>
    /// Raises <see cref="Stars"/> to the thresholds the score has reached (one call can go from 0 to 3), then
    /// lights every mark whose threshold is reached, with a sound for each mark that was not lit yet.
    /// </summary>
    public void CheckStars()
    {
        if (Score >= _board.star1 && Stars <= 0)
        {
            Stars = 1;
        }

        if (Score >= _board.star2 && Stars <= 1)
        {
            Stars = 2;
        }

        if (Score >= _board.star3 && Stars <= 2)
        {
            Stars = 3;
        }

        LightStar(_board.star1Anim, _board.star1);
        LightStar(_board.star2Anim, _board.star2);
        LightStar(_board.star3Anim, _board.star3);
    }

    private void LightStar(Node? mark, int threshold)
    {
        if (Score < threshold || mark is null)
        {
            return;
        }

        if (!mark.activeSelf)
        {
            BoardSounds.Play(LevelManager.StarSound);
        }

        mark.SetActive(true);
    }

    /// <summary>A level starts from nothing: no score, no stars, the marks dark, the bar empty.</summary>
    public void Reset()
    {
        Score = 0;
        Stars = 0;
        _board.ingredientFly = false;
        _board.star1Anim?.SetActive(false);
        _board.star2Anim?.SetActive(false);
        _board.star3Anim?.SetActive(false);
        ProgressBarScript.Instance?.ResetBar();
    }
}
