/*
 * Checks menus by driving them in a MenuWorld: a test sets lives, gems or the board, opens a menu
 * by name, runs the world briefly so that the menu can react, then reads labels and active flags
 * by node path. The continue offer is different, since its caption is asked from PreFailed
 * directly with a board and the goal as it stood at the start. The last test leaves texts aside
 * and compares sprites, by reference and by mean colour.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>
/// Menu texts that follow the situation: the life shop by the number of lives, the continue offer's "so close"
/// only after a near miss, a note for a tap on "+" or a refill with every life there, and switch marks that do
/// not look like the close button.
/// </summary>
[Collection(BoardCollection.Name)]
public sealed class TruthfulTextsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so one InlineData row does not inherit the lives
    /// or open menus of another.
    /// </summary>
    private readonly MenuWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0, "Out of lives", true)]
    [InlineData(3, "More lives", true)]
    [InlineData(5, "Lives full", false)]
    public void The_life_shop_says_what_the_lives_are_and_sells_a_refill_only_when_one_is_missing(int lives, string title, bool buyShown)
    {
        _w.Economy.Lifes = lives;
        Menus.Open("LiveShop");
        _w.Run(0.5f);

        Assert.Equal(title, MenuWorld.Text("LiveShop", "Image/Title"));
        // This ties the label to LifeShop.Texts with a maximum of 5; the literal "3 of 5" below
        // pins the wording itself for one case.
        Assert.Equal(LifeShop.Texts(lives, 5).Offer, MenuWorld.Text("LiveShop", "Image/Text"));
        Assert.Equal(buyShown, MenuWorld.Menu("LiveShop").Find("Image/BuyLife")!.activeSelf);
        if (lives == 3) Assert.Contains("3 of 5", MenuWorld.Text("LiveShop", "Image/Text"));
        // Full lives have no next life to wait for.
        if (lives == 5) Assert.False(MenuWorld.Menu("LiveShop").Find("Image/TimerCaption")!.activeSelf);
    }

    [Fact]
    public void A_life_coming_back_while_the_shop_is_open_changes_its_title()
    {
        _w.Economy.Lifes = 4;
        Menus.Open("LiveShop");
        _w.Run(0.2f);
        Assert.Equal("More lives", MenuWorld.Text("LiveShop", "Image/Title"));

        // The shop stays open while the count goes from 4 to 5, so the new title must come from
        // the running menu and not from opening it.
        _w.Economy.Lifes = 5;
        _w.Run(0.1f);

        Assert.Equal("Lives full", MenuWorld.Text("LiveShop", "Image/Title"));
        Assert.False(MenuWorld.Menu("LiveShop").Find("Image/BuyLife")!.activeSelf);
    }

    /// <summary>
    /// With star1 at 1000, a score of 800 counts as near and 200 does not. For COLLECT, 2 left of
    /// 20 is near and 9 + 3 = 12 left is not; for BLOCKS, 1 left of 20 is near and 12 is not.
    /// </summary>
    [Theory]
    [InlineData(Target.SCORE, 800, 0, 0, 0, "You were so close!")]
    [InlineData(Target.SCORE, 200, 0, 0, 0, "Out of moves!")]
    [InlineData(Target.COLLECT, 0, 2, 0, 0, "You were so close!")]
    [InlineData(Target.COLLECT, 0, 9, 3, 0, "Out of moves!")]
    [InlineData(Target.BLOCKS, 0, 0, 0, 1, "You were so close!")]
    [InlineData(Target.BLOCKS, 0, 0, 0, 12, "Out of moves!")]
    public void The_continue_offer_says_so_close_only_after_a_near_miss(Target target, int score, int left0, int left1, int blocksLeft, string caption)
    {
        LevelManager board = _w.Board;
        var start = new Node(_w.World, "Start").AddComponent<GoalAtStart>();
        (start.items[0], start.items[1], start.blocks) = (10, 10, 20);
        (board.target, board.star1, board.limitType) = (target, 1000, LIMIT.MOVES);
        LevelManager.Score = score;
        (board.ingrCountTarget[0], board.ingrCountTarget[1], board.targetBlocks) = (left0, left1, blocksLeft);

        Assert.Equal(caption, PreFailed.Caption(board, start));
        board.limitType = LIMIT.TIME;
        // Only the miss caption depends on the limit; the near-miss one must read the same for
        // moves and time.
        Assert.Equal(caption == "Out of moves!" ? "Out of time!" : caption, PreFailed.Caption(board, start));
    }

    [Fact]
    public void Asking_for_lives_with_every_life_there_answers_with_a_note()
    {
        _w.Economy.Lifes = 5;
        _w.OpenStartMenu(1);

        MenuWorld.Menu("MenuPlay").GetComponent<AnimationManager>()!.BuyLifeShop();
        _w.Run(0.1f);

        Assert.False(MenuWorld.IsOpen("LiveShop"));
        Node toast = MenuWorld.Menu(MenuToast.NodeName);
        Assert.Equal(AnimationManager.LivesFullNote, toast.Find("Text")!.GetComponent<Label>()!.text);
        // It is a note, not a menu: nothing beneath is shaded or put away for it.
        Assert.True(MenuWorld.Menu("MenuPlay").Find("Image/Close")!.activeSelf);
        _w.Run(MenuToast.Seconds + 0.2f);
        Assert.Null(Menus.Find(MenuToast.NodeName));
    }

    [Fact]
    public void A_refill_bought_says_so()
    {
        _w.Economy.Lifes = 1;
        _w.Economy.Gems = 30;
        Menus.Open("LiveShop");
        _w.Run(0.5f);

        MenuWorld.Tap("LiveShop", "Image/BuyLife");
        _w.Run(0.1f);

        Assert.Equal(5, _w.Economy.Lifes);
        Assert.Equal("Lives refilled!", MenuWorld.Menu(MenuToast.NodeName).Find("Text")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void The_sound_and_music_off_marks_are_not_the_red_close_button()
    {
        Menus.Open("Settings");
        _w.Run(0.5f);
        foreach (string path in new[] { "Image/Sound/SoundOff", "Image/Music/MusicOff" })
        {
            Sprite mark = MenuWorld.Menu("Settings").Find(path)!.GetComponent<Image>()!.sprite!;
            Sprite close = MenuWorld.Menu("Settings").Find("Image/Close")?.GetComponent<Image>()?.sprite ?? MenuPictures.Close;
            // A copy of the close picture would pass this check by reference, so the mean colour
            // is compared as well.
            Assert.NotSame(close, mark);
            // Red dominates the close button; the off mark is a cool slate.
            var (r, g, b) = Mean(mark);
            Assert.True(b > r, $"{path} is reddish: {r:F2} {g:F2} {b:F2}");
        }
    }

    /// <summary>
    /// Averages the pixels of the sprite's own rectangle in its texture, skipping those with alpha
    /// under 0.5 so that transparent surroundings do not weigh in. With no pixel left, n is 0 and
    /// the result is NaN, which makes b &gt; r false and fails the test.
    /// </summary>
    private static (float R, float G, float B) Mean(Sprite s)
    {
        float r = 0, g = 0, b = 0, n = 0;
        for (int y = s.y; y < s.y + s.height; y++)
            for (int x = s.x; x < s.x + s.width; x++)
            {
                Color c = s.texture.GetPixel(x, y);
                if (c.a < 0.5f) continue;
                (r, g, b, n) = (r + c.r, g + c.g, b + c.b, n + 1);
            }
        return (r / n, g / n, b / n);
    }
}
