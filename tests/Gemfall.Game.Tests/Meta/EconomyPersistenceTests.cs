using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Meta.Map;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>
/// The whole game on a real store file, closed and opened again: what the player had comes back, and the refill
/// timer is caught up by the time the game was closed, counted from when the map was left for the level.
/// </summary>
[Collection(BoardCollection.Name)]
public sealed class EconomyPersistenceTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 12, 23, 18, 0, 0, DateTimeKind.Local);

    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-economy-").FullName;
    private DateTime _now = T0;

    public EconomyPersistenceTests() => InitScript.Clock = () => _now;

    public void Dispose()
    {
        InitScript.Clock = null;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (World World, GameLoop Loop) Open()
    {
        var log = new RecordingLog();
        var world = new World(new Services { Store = new JsonFileStore(_dir, log), Log = log, Audio = new SilentAudio() })
        {
            ScreenWidth = 540,
            ScreenHeight = 960,
        };
        world.MakeCurrent();
        var loop = new GameLoop(world);
        GemfallApp.Install(world);
        loop.Tick(1f / 60f);
        ActiveButton(world, "Play").Click();
        for (int i = 0; i < 5; i++) loop.Tick(1f / 60f);
        return (world, loop);
    }

    private static Button ActiveButton(World world, string name)
    {
        foreach (Canvas canvas in world.CanvasList)
        {
            if (canvas.node.activeInHierarchy && canvas.node.FindDeep(name) is { activeInHierarchy: true } n && n.GetComponent<Button>() is { } b)
            {
                return b;
            }
        }

        throw new Xunit.Sdk.XunitException($"no active button '{name}'");
    }

    [Fact]
    public void LivesGemsBoostersStarsAndTheTimerSurviveClosingTheGameInALevel()
    {
        var (world, loop) = Open();
        using (world)
        {
            InitScript economy = InitScript.Instance!;
            Assert.Equal((5, 20), (economy.Lifes, economy.Gems));
            economy.SpendGems(12);
            economy.BuyBoost(BoostType.Bomb, 5, 2);
            economy.SaveLevelStarsCount(3, 2);

            // A life is spent on level 1, the player plays a while, then switches away and closes the game.
            LevelsMap.OnLevelSelected(1);
            loop.RunFor(0.5f);
            Menus.Find("MenuPlay")!.Find("Image/Play")!.GetComponent<Button>()!.Click();
            Assert.True(loop.RunUntil(() => LevelManager.THIS!.gameStatus == GameState.Playing, 10f));
            Assert.Equal(4, economy.Lifes);
            _now = T0.AddMinutes(3);
            world.SendApplicationPause(true);
            _now = T0.AddMinutes(4);
            world.SendApplicationQuit();
        }

        // Ten minutes later (thirteen since the level began) the game opens again, on the map.
        _now = T0.AddMinutes(13);
        (world, loop) = Open();
        using (world)
        {
            InitScript economy = InitScript.Instance!;
            Assert.Equal(4, economy.Lifes);
            Assert.Equal(8, economy.Gems);
            Assert.Equal(2, InitScript.BoostCount(BoostType.Bomb));
            Assert.Equal(2, PlayerPrefs.GetInt(InitScript.GetLevelKey(3)));
            Assert.Equal(1, PlayerPrefs.GetInt("OpenLevel"));
            LIFESAddCounter timer = world.RootNodes.First(n => n.name == "LevelsMap").FindDeep("Timer")!.GetComponent<LIFESAddCounter>()!;
            Assert.True(timer.startTimer);
            Assert.InRange(economy.RestLifeTimer, 960f - 13 * 60 - 1f, 960f - 13 * 60);
            Assert.Equal("02:59", timer.text!.text);

            // Three more minutes on the map bring the life.
            _now = T0.AddMinutes(16);
            loop.RunFor(181f, 0.25f);
            Assert.Equal(5, economy.Lifes);
            Assert.Equal(LIFESAddCounter.FullText, timer.text.text);
        }
    }
}
