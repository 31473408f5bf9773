using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.App;

/// <summary>
/// The game scene: the map and its levels (with the tournament client over it when asked for), one level's board
/// when one was asked for at launch, or a panel that says the level asked for cannot be read.
/// </summary>
internal static class GameScenePlaceholder
{
    public const string LevelNotLoaded = "This level could not be loaded.";

    public static void Build(World world, GemfallApp app)
    {
        string? problem = null;
        if (app.Level is int asked)
        {
            // A level opened by number is for looking at it: the board is shown in place, without the slide-in.
            // A level that cannot be read builds nothing of a board; the player gets a short word and the map.
            var board = BoardScene.Create(world, asked, skipIntro: true, reuseItems: app.Options.ReuseItems);
            if (app.Options.DataDirectory is { } data) board.levelStateFolder = data;
            if (board.levelLoaded)
            {
                // Played to its end like a level of the map: the economy and the menus are there, so the
                // continue offer, the win and the failure screens open when the level ends.
                new Node(world, "InitScript").AddComponent<Meta.InitScript>();
                Node? levelCanvas = world.CanvasList.FirstOrDefault(c => c.node.name == Meta.Menus.LevelCanvas)?.node;
                if (levelCanvas is not null) Meta.MenuScreens.Build(world, levelCanvas);
                new Node(world, "Back").AddComponent<BackToStartController>();
                return;
            }
            Node.Destroy(board.node);
            problem = LevelNotLoaded;
        }
        else
        {
            // Map play, with the tournament client opened over the map when "Play_Tournament" asked for it.
            MapPlay.Build(world, app);
            return;
        }

        var art = app.Art;
        UiBuild.Camera(world, Palette.SkyTop);
        var root = UiBuild.Canvas(world, "GameScreen");
        root.AddComponent<BackToStartController>();
        UiBuild.Image(UiBuild.Stretched(root, "Background"), art.SkyBackground);

        var panel = UiBuild.Node(root, "Panel", new Vector2(600, 420), new Vector2(0, 60));
        UiBuild.Image(panel, art.Panel);

        var title = UiBuild.Node(panel, "Title", new Vector2(540, 220), new Vector2(0, 70));
        UiBuild.Label(title, problem, 52, bold: true, outline: Palette.TitleOutline, outlineWidth: 4);

        var hint = UiBuild.Node(panel, "Hint", new Vector2(540, 60), new Vector2(0, -150));
        UiBuild.Label(hint, "Esc: back to the start screen", 28).color = new Color(0.85f, 0.8f, 1f, 0.85f);
    }
}
