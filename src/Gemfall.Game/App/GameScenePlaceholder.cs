using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.App.Art;

namespace Gemfall.Game.App;

/// <summary>The game scene as it stands before the board and the map move in: a panel that says what comes here.</summary>
internal static class GameScenePlaceholder
{
    public static void Build(World world, GemfallApp app)
    {
        var art = app.Art;
        UiBuild.Camera(world, Palette.SkyTop);
        var root = UiBuild.Canvas(world, "GameScreen");
        root.AddComponent<BackToStartController>();
        UiBuild.Image(UiBuild.Stretched(root, "Background"), art.SkyBackground);

        var panel = UiBuild.Node(root, "Panel", new Vector2(600, 420), new Vector2(0, 60));
        UiBuild.Image(panel, art.Panel);

        var title = UiBuild.Node(panel, "Title", new Vector2(540, 220), new Vector2(0, 70));
        string what = app.Level is int level ? $"Level {level} is played here" : "The level map comes here";
        UiBuild.Label(title, what, 52, bold: true, outline: Palette.TitleOutline, outlineWidth: 4);

        if (app.OpenTournament)
        {
            var t = UiBuild.Node(panel, "Tournament", new Vector2(540, 70), new Vector2(0, -70));
            UiBuild.Label(t, "<color=#19C2B0>The tournaments open over it</color>", 32, bold: true);
        }

        var hint = UiBuild.Node(panel, "Hint", new Vector2(540, 60), new Vector2(0, -150));
        UiBuild.Label(hint, "Esc: back to the start screen", 28).color = new Color(0.85f, 0.8f, 1f, 0.85f);
    }
}
