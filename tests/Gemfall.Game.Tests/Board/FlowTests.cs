/*
 * Checks how a level leaves play: the win-or-lose test, the bonus phase, the countdown, the offer
 * to continue and the hand-over of a match result. The tests start from the quiet board in play,
 * set limit, goal and score by hand, then call CheckWinLose or assign gameStatus, because that
 * assignment itself starts the work of the new state. Where menus, ads or the match type matter, a
 * FlowWorld is made before the state changes, so that its objects exist and its menu list is
 * listening.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class FlowTests
{
    private static BoardFixture Playing() => FlowWorld.Playing();

    /// <summary>
    /// An item counts if it is striped now or has a stripe waiting in nextType, so a conversion
    /// that has not yet taken hold is included.
    /// </summary>
    private static int Striped(LevelManager board) => board.GetItems().Count(i =>
        i.currentType is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED
        || i.nextType is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED);

    public class WinAndFail
    {
        // target, limit, score (star1 = 100), goal pieces left, blocks left → status, limit after
        public static TheoryData<Target, int, int, int, int, GameState, int> Cases => new()
        {
            { Target.SCORE, 5, 999, 0, 0, GameState.Playing, 5 },            // above star3 with moves left: plays on
            { Target.SCORE, 0, 150, 0, 0, GameState.PreWinAnimations, 0 },
            { Target.SCORE, 0, 50, 0, 0, GameState.PreFailed, 0 },
            { Target.COLLECT, 3, 50, 0, 0, GameState.Playing, 3 },           // goals met below star1: goes on
            { Target.COLLECT, 3, 150, 0, 0, GameState.PreWinAnimations, 3 },
            { Target.COLLECT, 3, 999, 2, 0, GameState.Playing, 3 },
            { Target.COLLECT, 0, 50, 0, 0, GameState.PreFailed, 0 },         // ran out before star1: continue offer
            { Target.COLLECT, 0, 999, 1, 0, GameState.PreFailed, 0 },
            { Target.INGREDIENT, 2, 150, 0, 0, GameState.PreWinAnimations, 2 },
            { Target.INGREDIENT, 2, 150, 1, 0, GameState.Playing, 2 },
            { Target.BLOCKS, 4, 150, 0, 1, GameState.Playing, 4 },
            { Target.BLOCKS, 4, 150, 0, 0, GameState.PreWinAnimations, 4 },
            { Target.BLOCKS, 0, 150, 0, 1, GameState.PreFailed, 0 },
            { Target.SCORE, -2, 50, 0, 0, GameState.PreFailed, 0 },          // below zero counts as used up
        };

        [Theory]
        [MemberData(nameof(Cases))]
        public void TheTestEndsALevelOnlyWhenItShould(Target target, int limit, int score, int pieces, int blocks, GameState expected, int limitAfter)
        {
            using BoardFixture b = Playing();
            LevelManager board = b.Board;
            board.target = target;
            board.Limit = limit;
            LevelManager.Score = score;
            // The pieces go into the second slot alone, so the case with 2 left and a score of 999
            // plays on only if the test looks past an empty first slot.
            board.ingrCountTarget[0] = 0;
            board.ingrCountTarget[1] = pieces;
            board.targetBlocks = blocks;

            board.CheckWinLose();

            Assert.Equal(expected, board.gameStatus);
            // A win with 3 moves left must keep them here, since the bonus phase spends them
            // later.
            Assert.Equal(limitAfter, board.Limit);
        }

        [Fact]
        public void OutsidePlayTheTestDoesNothing()
        {
            // The bonus phase's own cascades end in this test; they must not start the bonus again.
            using BoardFixture b = Playing();
            b.Board.GameStatus = GameState.PreWinAnimations;
            b.Board.Limit = 0;

            b.Board.CheckWinLose();

            Assert.Equal(GameState.PreWinAnimations, b.Board.gameStatus);
        }
    }

    public class BonusPhase
    {
        [Fact]
        public void FourMovesLeftTurnFourItemsStripedAndUseTheMovesUp()
        {
            using BoardFixture b = Playing();
            b.Board.Limit = 4;
            LevelManager.Score = 150;

            b.Board.gameStatus = GameState.PreWinAnimations;
            // Stops at 3.15 seconds: one second of lead-in, half a second for each of four
            // stripes, and a small margin. The stripes must still be on the board to be counted,
            // so a much longer run could find them already used.
            b.Run(1f + 4 * 0.5f + 0.15f);

            Assert.Equal(4, Striped(b.Board));
            Assert.Equal(0, b.Board.Limit);
        }

        [Fact]
        public void ATimedLevelGetsEightStripesAndKeepsItsTime()
        {
            using BoardFixture b = Playing();
            b.Board.limitType = LIMIT.TIME;
            // 40 is well above eight, so neither a stripe count taken from the limit nor a limit
            // spent on stripes could pass.
            b.Board.Limit = 40;
            LevelManager.Score = 150;

            b.Board.gameStatus = GameState.PreWinAnimations;
            b.Run(1f + 8 * 0.5f + 0.15f);

            Assert.Equal(8, Striped(b.Board));
            Assert.Equal(40, b.Board.Limit);
        }

        [Theory]
        [InlineData(GameType.OFFLINE, true)]
        [InlineData(GameType.TOURNAMENT, false)]
        public void TheBonusEndsInAWinWithTheResultStored(GameType type, bool starsStored)
        {
            using BoardFixture b = Playing();
            var flow = new FlowWorld(b.World);
            flow.Glue.gameType = type;
            // Level 4 gives the keys Score4, with the bare number, and Level.004.StarsCount,
            // padded to three digits.
            b.Board.currentLevel = 4;
            b.Board.Limit = 2;
            PlayerPrefs.SetInt("Score4", 100);
            LevelManager.Score = 250;
            b.Board.stars = 2;
            GameState? won = null;
            // The state is captured inside the event because a tournament win moves on to the map,
            // so reading it after the run could miss Win.
            LevelManager.OnWin += () => won = b.Board.gameStatus;

            b.Board.gameStatus = GameState.PreWinAnimations;
            Assert.True(b.RunUntil(() => won is not null, 60f), "the bonus phase never ended");

            Assert.Equal(GameState.Win, won);
            Assert.Equal(starsStored ? b.Board.stars : 0, PlayerPrefs.GetInt("Level.004.StarsCount"));
            // The bonus cascades can add points, so the two stars set above may grow to three and
            // the stored score may pass 250.
            Assert.InRange(b.Board.stars, 2, 3);
            Assert.True(PlayerPrefs.GetInt("Score4") >= 250);
            Assert.Equal(0, b.Board.GetAllExtaItems().Count(i => !i.destroying));
        }

        [Fact]
        public void ALaterLevelWonOnTheSameBoardIsStoredUnderItsOwnKeys()
        {
            using BoardFixture b = Playing();
            _ = new FlowWorld(b.World);
            int wins = 0;
            LevelManager.OnWin += () => wins++;
            // Level 4 comes back after level 5 with a better score, 300 over 250. A key remembered
            // from the board's first level would leave Score5 unwritten.
            foreach ((int level, int score) in new[] { (4, 250), (5, 400), (4, 300) })
            {
                b.Board.currentLevel = level;
                b.Board.Limit = 1;
                LevelManager.Score = score;
                b.Board.stars = 1;
                int before = wins;
                b.Board.gameStatus = GameState.PreWinAnimations;
                Assert.True(b.RunUntil(() => wins > before, 60f), $"the bonus phase of level {level} never ended");
            }

            Assert.InRange(PlayerPrefs.GetInt("Score4"), 300, 1000);
            Assert.InRange(PlayerPrefs.GetInt("Score5"), 400, 1000);
            Assert.True(PlayerPrefs.GetInt("Level.004.StarsCount") >= 1);
            Assert.True(PlayerPrefs.GetInt("Level.005.StarsCount") >= 1);
        }
    }

    public class Countdown
    {
        private static BoardFixture Timed(int seconds)
        {
            BoardFixture b = Playing();
            b.Board.limitType = LIMIT.TIME;
            b.Board.Limit = seconds;
            b.Board.star1 = 0;
            return b;
        }

        [Fact]
        public void PausingStopsTheCountdown()
        {
            using BoardFixture b = Timed(30);
            b.Board.StartTimeTick();
            // Three whole seconds pass in 3.5, so 30 becomes 27; the odd half keeps the check away
            // from a tick.
            b.Run(3.5f);
            Assert.Equal(27, b.Board.Limit);

            b.Board.gameStatus = GameState.Pause;
            b.Run(5f);
            Assert.Equal(27, b.Board.Limit);

            // The countdown must survive the pause: nothing here starts it again, yet two more
            // seconds of play take 27 to 25.
            b.Board.gameStatus = GameState.Playing;
            b.Run(2f);
            Assert.Equal(25, b.Board.Limit);
        }

        [Fact]
        public void ExactlyOneCountdownRunsWhenALevelStartsItAgain()
        {
            using BoardFixture b = Timed(30);
            b.Board.StartTimeTick();
            b.Run(1.5f);
            // One second has gone by now, leaving 29. The restarted countdown takes three more in
            // the next 3.2 seconds, which gives 26. If the first one and both restarts all ran on,
            // each would take its own three and leave 20.
            b.Board.StartTimeTick();
            b.Board.StartTimeTick();
            b.Run(3.2f);

            Assert.Equal(26, b.Board.Limit);
        }

        [Fact]
        public void TheLastSecondOpensTheContinueOfferAndTheCountdownEndsOnTheMap()
        {
            using BoardFixture b = Timed(2);
            // Three blocks left keep the goal unmet, so running out of time leads to PreFailed and
            // not to a win, although star1 is 0.
            b.Board.target = Target.BLOCKS;
            b.Board.targetBlocks = 3;
            b.Board.StartTimeTick();
            b.Run(2.2f);
            Assert.Equal(GameState.PreFailed, b.Board.gameStatus);
            Assert.Equal(0, b.Board.Limit);

            // A little over a second gives the countdown one more tick in which to see that play
            // is over and stop.
            b.Board.gameStatus = GameState.Map;
            b.Run(1.2f);
            Assert.False(b.Board.IsTimeTickRunning);
        }
    }

    public class ContinueOffer
    {
        [Theory]
        [InlineData(LIMIT.MOVES, 5)]
        [InlineData(LIMIT.TIME, 30)]
        public void BuyingMoreAddsTheLimitAndPlaysOn(LIMIT type, int added)
        {
            using BoardFixture b = Playing();
            var flow = new FlowWorld(b.World);
            b.Board.limitType = type;
            b.Board.Limit = 0;
            LevelManager.Score = 0;
            b.Board.star1 = 100;
            // A score of 0 is below star1 and no limit is left, so the test enters PreFailed,
            // which opens the menu at once.
            b.Board.CheckWinLose();
            Assert.Equal(GameState.PreFailed, b.Board.gameStatus);
            Assert.Contains("PreFailed", flow.OpenedMenus);

            b.Board.ContinueFailedLevel();

            Assert.Equal(added, b.Board.Limit);
            Assert.Equal(GameState.Playing, b.Board.gameStatus);
        }

        [Fact]
        public void DecliningLosesTheLevel()
        {
            using BoardFixture b = Playing();
            var flow = new FlowWorld(b.World);
            b.Board.Limit = 0;
            b.Board.CheckWinLose();

            b.Board.EndContinueOffer();

            Assert.Equal(GameState.GameOver, b.Board.gameStatus);
            Assert.Contains("MenuFailed", flow.OpenedMenus);
        }
    }

    public class HandOver
    {
        [Theory]
        [InlineData(GameState.Win, GameType.TOURNAMENT, true)]
        [InlineData(GameState.GameOver, GameType.TOURNAMENT, true)]
        [InlineData(GameState.Win, GameType.PRACTICE, false)]
        [InlineData(GameState.GameOver, GameType.PRACTICE, false)]
        public void AMatchHandsItsScoreOverAndGoesBackToTheMap(GameState end, GameType type, bool wasTournament)
        {
            using BoardFixture b = Playing();
            var flow = new FlowWorld(b.World);
            var saved = new List<(int Score, string Meta, GameType Type)>();
            flow.Glue.ScoreSaving += (s, m, t) => saved.Add((s, m, t));
            flow.Glue.gameType = type;
            flow.Glue.bestScore = 900;
            // Starts as the opposite of the expected value, so the check fails unless the
            // hand-over writes it.
            flow.Glue.m_WasPlayingTournament = !wasTournament;
            b.Board.currentLevel = 12;
            LevelManager.Score = 1234;

            // Assigning the end state does the whole hand-over before it returns; no frame runs in
            // between. The save must still receive the match's own type, although gameType is back
            // to OFFLINE afterwards.
            b.Board.gameStatus = end;

            Assert.Equal([(1234, "Level 12", type)], saved);
            Assert.Equal(GameState.Map, b.Board.gameStatus);
            Assert.Equal(GameType.OFFLINE, flow.Glue.gameType);
            Assert.Equal(1234, flow.Glue.bestScore);
            Assert.Equal(wasTournament, flow.Glue.m_WasPlayingTournament);
            Assert.DoesNotContain("MenuComplete", flow.OpenedMenus);
            Assert.DoesNotContain("MenuFailed", flow.OpenedMenus);
        }

        [Fact]
        public void ALowerScoreKeepsTheBestScore()
        {
            using BoardFixture b = Playing();
            var flow = new FlowWorld(b.World);
            flow.Glue.gameType = GameType.PRACTICE;
            // The best score only moves up: 10 against 5000 leaves it, where 1234 against 900
            // replaces it.
            flow.Glue.bestScore = 5000;
            LevelManager.Score = 10;

            b.Board.gameStatus = GameState.GameOver;

            Assert.Equal(5000, flow.Glue.bestScore);
        }

        /// <summary>
        /// A tournament asks at every fifth game end, while practice and map play ask at each one.
        /// </summary>
        [Theory]
        [InlineData(GameType.TOURNAMENT, new[] { 5, 10 })]
        [InlineData(GameType.PRACTICE, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
        [InlineData(GameType.OFFLINE, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
        public void FullScreenAdsAreAskedForAtTheRightGameEnds(GameType type, int[] gamesWithAnAd)
        {
            using BoardFixture b = Playing();
            var flow = new FlowWorld(b.World);
            flow.Ads.fullScreenAnswer = true;
            var withAd = new List<int>();
            for (int game = 1; game <= 10; game++)
            {
                // A match end sets the type back to OFFLINE, so it is set again before each game;
                // otherwise the later ones would count as map play.
                flow.Glue.gameType = type;
                b.Board.GameStatus = GameState.Playing;
                int before = flow.Ads.fullScreenRequests;
                // Odd games are lost and even ones won, so game 5 is a loss and game 10 a win:
                // both kinds of end must move the tournament count.
                b.Board.gameStatus = game % 2 == 0 ? GameState.Win : GameState.GameOver;
                if (flow.Ads.fullScreenRequests > before)
                {
                    withAd.Add(game);
                }
            }

            Assert.Equal(gamesWithAnAd, withAd);
            Assert.Equal(gamesWithAnAd.Length, flow.Ads.interstitialRequests);
            // Ten tournament games are two full rounds of five, which brings the count back to 0;
            // the other types must leave it there.
            Assert.Equal(0, flow.Ads.m_TournamentPlayCount);
        }

        [Theory]
        [InlineData(GameState.Win, "MenuComplete")]
        [InlineData(GameState.GameOver, "MenuFailed")]
        public void MapPlayOpensItsEndScreenAndStays(GameState end, string menu)
        {
            using BoardFixture b = Playing();
            var flow = new FlowWorld(b.World);
            var saved = 0;
            flow.Glue.ScoreSaving += (_, _, _) => saved++;
            bool completeRaised = false;
            LevelManager.OnMenuComplete += () => completeRaised = true;

            b.Board.gameStatus = end;

            Assert.Equal([menu], flow.OpenedMenus);
            Assert.Equal(end, b.Board.gameStatus);
            Assert.Equal(end == GameState.Win, completeRaised);
            Assert.Equal(0, saved);
            Assert.Equal(1, flow.Ads.fullScreenRequests);
            Assert.Contains(b.Log.Lines, l => l.Message.Contains("does not exist yet", StringComparison.Ordinal));
        }
    }
}
