using System.Collections;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// The recolouring of new items runs on a routine object the board keeps: one that ran to its end serves the next
/// walk from its start, with nothing of the last; one stopped midway is never handed out again.
/// </summary>
[Collection(BoardCollection.Name)]
public class RegenRoutineTests
{
    [Fact]
    public void A_finished_recolouring_serves_the_next_as_new()
    {
        using var board = BoardFixture.Items(
            "0 0 0 3",
            "1 2 1 2",
            "4 4 4 1");
        LevelManager m = board.Board;
        foreach ((int col, int row) in new[] { (0, 0), (1, 0), (2, 0) })
        {
            board[col, row].justCreatedItem = true;
        }

        m.dragBlocked = true;
        IEnumerator refill = m.RegenMatches(true);
        m.StartCoroutine(refill);
        Assert.True(board.RunUntil(() => !m.onlyFalling, 2f), "the refill's recolouring should end");
        Assert.True(m.dragBlocked, "a refill's recolouring leaves the drag to the cascade");
        Assert.Single(m.GetMatches(FindSeparating.NONE, 3));

        // The next walk is a fresh board's: every new item counts, it starts at its first step, and it frees the drag.
        IEnumerator fresh = m.RegenMatches(false);
        Assert.Same(refill, fresh);
        RoutineHandle run = m.StartCoroutine(fresh);
        Assert.False(m.onlyFalling);
        Assert.True(board.RunUntil(() => !run.IsRunning, 2f), "the board's recolouring should end");
        Assert.False(m.dragBlocked);
        Assert.Empty(m.GetMatches(FindSeparating.NONE, 3));
    }

    [Fact]
    public void A_recolouring_stopped_midway_is_not_handed_out_again()
    {
        using var board = BoardFixture.Items("0 1 2", "1 2 0", "2 0 1");
        LevelManager m = board.Board;
        IEnumerator first = m.RegenMatches(true);
        RoutineHandle run = m.StartCoroutine(first);
        Assert.True(m.onlyFalling);
        m.StopCoroutine(run);

        IEnumerator next = m.RegenMatches(true);
        Assert.NotSame(first, next);
        m.StartCoroutine(next);
        Assert.True(board.RunUntil(() => !m.onlyFalling, 2f), "the new walk should run to its end");
        Assert.NotSame(first, m.RegenMatches(true));
    }
}
