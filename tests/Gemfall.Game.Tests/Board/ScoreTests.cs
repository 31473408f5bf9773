/*
 * Checks how a board turns blows into points, stars, bar fill and goal counts, and how it lends
 * and hides its pooled explosion effects. The board tests build a small board through
 * BoardFixture, make a call such as PopupScore, CheckCollectedTarget or DestroyItem, and read the
 * board's fields, running its clock first where an effect takes time. LevelManager.Score is static
 * and outlives a board, so tests that assert on it set it to zero or call ResetScore beforehand.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>Points, stars, the score bar, goal counting, the flight of collected pieces and the explosion pool.</summary>
[Collection(BoardCollection.Name)]
public class ScoreTests
{
    /// <summary>
    /// The first cell holds two layers, so the goal starts at 2. Each DestroyBlock takes one layer,
    /// adds 100 points and lowers the goal by one; the cell is EMPTY only after the second.
    /// </summary>
    [Fact]
    public void A_double_block_scores_100_twice_and_counts_two_layers()
    {
        using var b = BoardFixture.Create(["51 11 11"], ["0 1 2"], "MODE 3");
        LevelManager.Score = 0;
        Assert.Equal(2, b.Board.targetBlocks);

        b.Cell(0, 0).DestroyBlock();
        Assert.Equal((100, 1, SquareTypes.BLOCK), (LevelManager.Score, b.Board.targetBlocks, b.Cell(0, 0).type));

        b.Cell(0, 0).DestroyBlock();
        Assert.Equal((200, 0, SquareTypes.EMPTY), (LevelManager.Score, b.Board.targetBlocks, b.Cell(0, 0).type));
    }

    /// <summary>
    /// On such a board 150 points give one star and 200 two, so a single award of 300 has to pass
    /// every level on its way. If only the last star were handled, two marks would stay dark and
    /// two sounds would be missing.
    /// </summary>
    [Fact]
    public void Star_three_reached_from_nothing_in_one_blow_lights_every_mark_with_a_sound_each()
    {
        using var b = BoardFixture.Create(["11 11 11"], ["0 1 2"]);
        var audio = new SilentAudio();
        audio.RegisterClip(LevelManager.StarSound, [0f], 44100);
        b.World.Services.Audio = audio;
        Node[] marks = [new(b.World, "star1"), new(b.World, "star2"), new(b.World, "star3")];
        (b.Board.star1Anim, b.Board.star2Anim, b.Board.star3Anim) = (marks[0], marks[1], marks[2]);
        var bar = new Node(b.World, "bar").AddComponent<ProgressBarScript>();
        bar.slider = new Node(b.World, "fill", bar.node);
        b.Board.ResetScore();
        Assert.All(marks, m => Assert.False(m.activeSelf));

        b.Board.PopupScore(300, Vector3.Zero, 0);

        Assert.Equal(3, b.Board.stars);
        Assert.All(marks, m => Assert.True(m.activeSelf));
        Assert.Equal(3, audio.Played.Count(s => s == LevelManager.StarSound));
        Assert.Equal(1f, bar.Fill);

        // Lit marks make no second sound; the bar never overfills and empties once asked whether it is full.
        b.Board.PopupScore(100, Vector3.Zero, 0);
        Assert.Equal(3, audio.Played.Count(s => s == LevelManager.StarSound));
        Assert.True(bar.IsFull());
        Assert.Equal(0f, bar.Fill);
    }

    /// <summary>
    /// The bar is full at 300 points, so 150 fills it to 150 / 300 = 0.5 with no label added. With
    /// the numbers on, the label shows the award of 10, not the total of 160, and is gone after
    /// 0.35 seconds.
    /// </summary>
    [Fact]
    public void Without_floating_numbers_the_score_and_the_bar_still_move()
    {
        using var b = BoardFixture.Create(["11 11 11"], ["0 1 2"]);
        var layer = new Node(b.World, "ScoreLayer");
        b.Board.scoreLayer = layer;
        var bar = new Node(b.World, "bar").AddComponent<ProgressBarScript>();
        b.Board.ResetScore();

        b.Board.showPopupScores = false;
        b.Board.PopupScore(150, Vector3.Zero, 1);
        Assert.Equal((150, 0.5f, 0), (LevelManager.Score, bar.Fill, layer.childCount));

        b.Board.showPopupScores = true;
        b.Board.PopupScore(10, Vector3.Zero, 1);
        Assert.Equal("10", Assert.Single(layer.Children).GetComponent<Label>()!.text);
        b.Run(0.35f);
        Assert.Equal(0, layer.childCount);
    }

    [Fact]
    public void Stars_follow_the_score_and_never_go_down()
    {
        using var b = BoardFixture.Create(["11 11 11"], ["0 1 2"]);
        b.Board.showPopupScores = false;
        b.Board.ResetScore();

        b.Board.PopupScore(150, Vector3.Zero, 0);
        Assert.Equal(1, b.Board.stars);
        b.Board.PopupScore(50, Vector3.Zero, 0);
        Assert.Equal(2, b.Board.stars);
        // A score of zero set past PopupScore earns no star by itself; CheckStars must keep the 2
        // already reached instead of counting down.
        LevelManager.Score = 0;
        b.Board.CheckStars();
        Assert.Equal(2, b.Board.stars);
    }

    /// <summary>
    /// In the MODE 1 rows, items 1/3 make slot 0 want colour 0 and slot 1 colour 2. Only a plain
    /// item counts: token 0 turns 5/5 into 4/5, while the striped, package and colour bomb rows
    /// stay at 5/5. In the MODE 2 rows I1 and I2 each take their own slot from 1 to 0.
    /// </summary>
    public static TheoryData<string, string, string, string, int, int> GoalCases => new()
    {
        // name, level lines, item token, counts before, expected slot 0 after, expected slot 1 after
        { "a plain item of the wanted colour", "MODE 1\nCOLLECT COUNT 5/5\nCOLLECT ITEMS 1/3", "0", "", 4, 5 },
        { "the colour of the second slot", "MODE 1\nCOLLECT COUNT 5/5\nCOLLECT ITEMS 1/3", "2", "", 5, 4 },
        { "another colour", "MODE 1\nCOLLECT COUNT 5/5\nCOLLECT ITEMS 1/3", "1", "", 5, 5 },
        { "a striped item of the wanted colour", "MODE 1\nCOLLECT COUNT 5/5\nCOLLECT ITEMS 1/3", "0h", "", 5, 5 },
        { "a package of the wanted colour", "MODE 1\nCOLLECT COUNT 5/5\nCOLLECT ITEMS 1/3", "2p", "", 5, 5 },
        { "a colour bomb", "MODE 1\nCOLLECT COUNT 5/5\nCOLLECT ITEMS 1/3", "B", "", 5, 5 },
        { "a slot already met counts nothing more", "MODE 1\nCOLLECT COUNT 5/5\nCOLLECT ITEMS 1/3", "0", "0/5", 0, 5 },
        { "the first ingredient", "MODE 2\nCOLLECT COUNT 1/1\nCOLLECT ITEMS 1/2", "I1", "", 0, 1 },
        { "the second ingredient", "MODE 2\nCOLLECT COUNT 1/1\nCOLLECT ITEMS 1/2", "I2", "", 1, 0 },
        { "a plain item in an ingredient level", "MODE 2\nCOLLECT COUNT 1/1\nCOLLECT ITEMS 1/2", "0", "", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(GoalCases))]
    public void A_destroyed_item_counts_for_the_goal_slot_that_wants_it(
        string name, string header, string token, string before, int slot0, int slot1)
    {
        using var b = BoardFixture.Create(["11 11 11"], [token + " 3 4"], header);
        // An empty text keeps the counts from the level lines. With "0/5" slot 0 is already met
        // and must stay at 0, not fall to -1.
        if (before.Length > 0)
        {
            string[] counts = before.Split('/');
            b.Board.ingrCountTarget[0] = int.Parse(counts[0], System.Globalization.CultureInfo.InvariantCulture);
            b.Board.ingrCountTarget[1] = int.Parse(counts[1], System.Globalization.CultureInfo.InvariantCulture);
        }

        b.Board.CheckCollectedTarget(b[0, 0]);

        Assert.True((slot0, slot1) == (b.Board.ingrCountTarget[0], b.Board.ingrCountTarget[1]),
            $"{name}: {b.Board.ingrCountTarget[0]}/{b.Board.ingrCountTarget[1]}");
    }

    /// <summary>
    /// The test destroys the three items itself instead of making a swap. Each is worth one count
    /// and 10 points, so 10 - 3 = 7 remain and 3 * 10 = 30 are scored.
    /// </summary>
    [Fact]
    public void Matching_three_of_the_wanted_colour_counts_three_and_scores_thirty()
    {
        using var b = BoardFixture.Create(["11 11 11 11", "11 11 11 11"], ["0 0 0 1", "1 2 3 2"],
            "MODE 1\nCOLLECT COUNT 10/0\nCOLLECT ITEMS 1/0");
        b.Board.showPopupScores = false;
        b.Board.ResetScore();
        b.Board.gameStatus = GameState.Playing;
        foreach (Item item in new[] { b[0, 0], b[1, 0], b[2, 0] })
        {
            item.DestroyItem(true);
        }

        Assert.True(b.RunUntil(() => !b.Board.ingredientFly, 5f));
        Assert.Equal((7, 30), (b.Board.ingrCountTarget[0], LevelManager.Score));
    }

    /// <summary>
    /// The count drops from 3 to 2 at once, while the piece is still in the air. The piece is one
    /// extra root node, which must be gone after landing. The checks at 0.8 and 0.8 + 0.5 = 1.3
    /// seconds bracket the landing, and PieceLanded must have been raised once by then.
    /// </summary>
    [Fact]
    public void A_collected_piece_flies_away_and_lands_within_a_second_and_a_quarter()
    {
        using var b = BoardFixture.Create(["11 11 11"], ["0 1 2"], "MODE 1\nCOLLECT COUNT 3/0\nCOLLECT ITEMS 1/0");
        int landed = 0;
        b.Board.PieceLanded += () => landed++;
        int roots = b.World.RootNodes.Count;

        b.Board.CheckCollectedTarget(b[0, 0]);

        Assert.Equal(2, b.Board.ingrCountTarget[0]);
        Assert.True(b.Board.ingredientFly);
        Assert.Equal(roots + 1, b.World.RootNodes.Count);
        b.Run(0.8f);
        Assert.True(b.Board.ingredientFly);
        b.Run(0.5f);
        Assert.False(b.Board.ingredientFly);
        Assert.Equal(1, landed);
        Assert.Equal(roots, b.World.RootNodes.Count);
    }

    /// <summary>
    /// One blow uses up the single layer and brings the goal to 0. Unlike a collected item it
    /// starts no flight, so ingredientFly stays false.
    /// </summary>
    [Fact]
    public void A_block_layer_counts_only_through_its_cell_and_flies_nowhere()
    {
        using var b = BoardFixture.Create(["21 11 11"], ["0 1 2"], "MODE 3");

        b.Cell(0, 0).DestroyBlock();

        Assert.Equal(0, b.Board.targetBlocks);
        Assert.False(b.Board.ingredientFly);
    }

    /// <summary>
    /// X and Y keep separate timings: X goes from 0 to 4 by 0.4, while Y goes from 0 to the third
    /// argument, -1, at 0.2 and then to 10 at 0.5. The check at 0.2 overwrites X on the result, so
    /// it compares only Y.
    /// </summary>
    [Fact]
    public void The_flight_goes_across_by_0_4_and_down_to_the_goal_by_0_5()
    {
        var from = new Vector2(0f, 0f);
        var to = new Vector2(4f, 10f);

        Assert.Equal(from, LevelManager.FlightPoint(from, to, -1f, 0f));
        Assert.Equal(new Vector2(4f, -1f), LevelManager.FlightPoint(from, to, -1f, 0.2f) with { X = 4f });
        Assert.Equal(4f, LevelManager.FlightPoint(from, to, -1f, 0.4f).X, 4);
        Assert.Equal(to, LevelManager.FlightPoint(from, to, -1f, 0.5f));
    }

    /// <summary>
    /// Once every effect is out, GetExplFromPool returns null, which callers must handle. A lent
    /// effect comes back by itself after a second, which the run of 1.05 seconds covers.
    /// </summary>
    [Fact]
    public void The_explosion_pool_lends_twenty_then_none_until_one_comes_back()
    {
        using var b = BoardFixture.Create(["11 11 11"], ["0 1 2"]);
        var lent = new List<Node>();
        for (int i = 0; i < LevelManager.ExplosionPoolSize; i++)
        {
            lent.Add(b.Board.GetExplFromPool() ?? throw new InvalidOperationException($"none at {i}"));
        }

        Assert.Equal(LevelManager.ExplosionPoolSize, lent.Distinct().Count());
        Assert.Null(b.Board.GetExplFromPool());

        b.Run(1.05f);
        Node? again = b.Board.GetExplFromPool();
        Assert.NotNull(again);
        // The second effect is checked, since the first has just been lent again. Coming back
        // stops an effect and leaves its colour at 10.
        Assert.Equal(10, lent[1].GetComponent<ExplosionEffect>()!.color);
        Assert.True(lent[1].GetComponent<ExplosionEffect>()!.stopped);
    }

    // Its hiding is one routine object per effect, used again: each lending still comes back after its own second,
    // also when the effect was hidden early and lent again while its last hiding was still to come.
    [Fact]
    public void An_explosion_lent_again_comes_back_a_second_after_each_lending()
    {
        using var b = BoardFixture.Create(["11 11 11"], ["0 1 2"]);
        Node first = b.Board.GetExplFromPool()!;
        b.Run(1.05f);
        Assert.False(first.activeSelf);

        Node again = b.Board.GetExplFromPool()!;
        Assert.Same(first, again);
        b.Run(0.9f);
        Assert.True(again.activeSelf);
        b.Run(0.2f);
        Assert.False(again.activeSelf);

        // Hidden early, lent again at once: the earlier hiding still comes when it was due, as it always did,
        // and the new lending's own a second after it was lent.
        Node early = b.Board.GetExplFromPool()!;
        // Counted from this lending, the effect is lent again at 0.5 and is off at 1.05, because
        // the first hiding, due at 1, acts on the second lending. Lent a third time at 1.05, it is
        // off at 1.55 through the second hiding, due at 1.5. The third hiding, due at 2.05, finds
        // it already off, hence the last check at 2.1.
        b.Run(0.5f);
        early.SetActive(false);
        Assert.Same(early, b.Board.GetExplFromPool());
        b.Run(0.55f);
        Assert.False(early.activeSelf);
        Assert.Same(early, b.Board.GetExplFromPool());
        b.Run(0.5f);
        Assert.False(early.activeSelf);
        b.Run(0.55f);
        Assert.False(early.activeSelf);
    }

    /// <summary>
    /// With the pool drained, DestroyItem finds no effect to take. Half a second is less than an
    /// effect's one-second life, so none comes free meanwhile, and the item must still end up
    /// destroyed.
    /// </summary>
    [Fact]
    public void An_item_destroyed_while_every_explosion_shows_is_destroyed_without_one()
    {
        using var b = BoardFixture.Create(["11 11 11"], ["0 1 2"]);
        for (int i = 0; i < LevelManager.ExplosionPoolSize; i++)
        {
            b.Board.GetExplFromPool();
        }

        Item item = b[1, 0];
        item.DestroyItem(true);
        b.Run(0.5f);

        Assert.True(item.IsDestroyed);
        Assert.DoesNotContain(b.Board.itemExplPool, e => e.GetComponent<ExplosionEffect>()!.item == item);
    }

    /// <summary>
    /// No time is run, so the effect must be active, tinted and linked to its item by the time
    /// DestroyItem returns.
    /// </summary>
    [Fact]
    public void A_destroyed_item_takes_an_explosion_tinted_with_its_colour()
    {
        using var b = BoardFixture.Create(["11 11 11"], ["0 1 2"]);

        Item item = b[2, 0];
        item.DestroyItem(true);

        Node effect = Assert.Single(b.Board.itemExplPool, e => e.activeSelf);
        Assert.Equal(2, effect.GetComponent<ExplosionEffect>()!.color);
        Assert.Same(item, effect.GetComponent<ExplosionEffect>()!.item);
    }
}
