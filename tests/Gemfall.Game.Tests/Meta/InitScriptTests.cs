using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

[Collection(BoardCollection.Name)]
public class InitScriptTests
{
    [Fact]
    public void TheAdScheduleAsksOnEveryNthTimeAStatusIsEntered()
    {
        using BoardFixture b = FlowWorld.Playing();
        var ads = new Node(b.World, "Ads").AddComponent<AdsManager>();
        var economy = new Node(b.World, "InitScript").AddComponent<InitScript>();
        economy.adsEvents.Add(new AdEvents { gameEvent = GameState.PreFailed, everyLevel = 3 });

        for (int i = 0; i < 7; i++)
        {
            b.Board.gameStatus = GameState.PreFailed;
            b.Board.gameStatus = GameState.Playing;
        }

        Assert.Equal(7, economy.adsEvents[0].calls);
        Assert.Equal(2, ads.fullScreenRequests);
    }

    [Fact]
    public void ASecondEconomyObjectGivesWay()
    {
        using BoardFixture b = FlowWorld.Playing();
        var first = new Node(b.World, "InitScript").AddComponent<InitScript>();
        var second = new Node(b.World, "InitScript").AddComponent<InitScript>();
        b.Loop.Tick(0f);

        Assert.Same(first, InitScript.Instance);
        Assert.True(second.node.IsDestroyed);
    }

    [Theory]
    [InlineData(4, 10, 5)]
    [InlineData(2, 1, 3)]
    public void LivesNeverExceedTheCap(int lifes, int added, int expected)
    {
        using BoardFixture b = FlowWorld.Playing();
        var economy = new Node(b.World, "InitScript").AddComponent<InitScript>();
        economy.Lifes = lifes;

        economy.AddLife(added);

        Assert.Equal(expected, PlayerPrefs.GetInt("Lifes"));
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 3)]
    public void AWonLevelGivesItsLifeBackUnlessEveryGameCostsOne(bool losingLifeEveryGame, int lifesAfter)
    {
        using BoardFixture b = FlowWorld.Playing();
        var economy = new Node(b.World, "InitScript").AddComponent<InitScript>();
        economy.losingLifeEveryGame = losingLifeEveryGame;
        economy.Lifes = 3;
        b.Board.Limit = 0;
        LevelManager.Score = 150;

        b.Board.gameStatus = GameState.PreWinAnimations;
        b.Run(0.1f);

        Assert.Equal(lifesAfter, economy.Lifes);
    }

    [Fact]
    public void PreLevelBoostersArePlacedOnceAndSpent()
    {
        using BoardFixture b = FlowWorld.Playing();
        new Node(b.World, "InitScript").AddComponent<InitScript>();
        PlayerPrefs.SetInt("Packages", 1);
        b.Board.BoostPackage = 2;
        b.Board.BoostStriped = 3;

        b.Board.SetPreBoosts();
        b.Board.SetPreBoosts();
        b.Run(1f);

        Assert.Equal(2, b.Board.GetItems().Count(i => i.currentType == ItemsTypes.PACKAGE));
        Assert.Equal(3, b.Board.GetItems().Count(i => i.currentType is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED));
        Assert.All(b.Board.GetAllExtaItems(), i => Assert.True(i.boost));
        Assert.Equal(0, PlayerPrefs.GetInt("Packages"));
        Assert.Equal(-1, PlayerPrefs.GetInt("Stripes"));
        Assert.Equal(0, PlayerPrefs.GetInt("Colorful_bomb"));
        Assert.Equal(0, b.Board.BoostPackage + b.Board.BoostStriped);
    }
}
