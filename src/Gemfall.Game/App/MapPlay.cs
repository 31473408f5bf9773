using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Meta.Map;

namespace Gemfall.Game.App;

/// <summary>
/// The game scene of map play: the level map, the board controller that takes over when a level is chosen, and
/// the economy and ad objects the level's flow talks to, and the menus of a level from its start to its end.
/// </summary>
internal static class MapPlay
{
    public static void Build(World world, GemfallApp app)
    {
        AppOptions options = app.Options;
        var map = MapScene.Build(world);
        MapTopBar.Build(map.node);
        new Node(world, "InitScript").AddComponent<InitScript>();
        new Node(world, "AdsManager").AddComponent<AdsManager>();
        HouseAdScreen.Ensure(world);

        var board = new Node(world, "LevelManager").AddComponent<LevelManager>();
        board.LevelsMap = map.node;
        BoardScene.ReuseItemsAlone(board, options.ReuseItems);
        if (options.DataDirectory is { } data) board.levelStateFolder = data;
        MenuScreens.Build(world, Presentation.Hud.LevelScreen.Build(world, board, mapPlay: true));
        board.node.AddComponent<MapBackKey>();
        BoardKeyboard.AddTo(board.node);
        Presentation.Tutorial.TutorialOverlay.AddTo(board.node);
        // Last: it finds the menus and opens the tournament client over the map when the start screen asked.
        InGameUIHelper.Build(world, app.Art);
    }
}
