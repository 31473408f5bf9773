/*
 * Builds the start scene's node tree in one pass, from the background up to the buttons, each time
 * that scene is loaded. Pictures come from the app's kept art, so a return visit reuses them.
 * Clicks go to the MainMenuController on the root, which finds the buttons and the loading label
 * by node name and then loads the game scene.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.App;

/// <summary>Builds the start screen: the title over the night-sky mine, gems falling behind it, and the two ways into the game.</summary>
internal static class StartScreen
{
    public static void Build(World world, GemfallApp app)
    {
        var art = app.Art;
        UiBuild.Camera(world, Palette.SkyTop);
        var root = UiBuild.Canvas(world, "StartScreen");
        var audio = world.Services.Audio;
        // Coming back while the menu music still plays leaves it running instead of starting it
        // over.
        if (audio.CurrentMusic != Presentation.GameSounds.MenuMusic) audio.PlayMusic(Presentation.GameSounds.MenuMusic);

        UiBuild.Image(UiBuild.Stretched(root, "Background"), art.MineBackground);
        StartScreenGems.AddTo(root, art);

        var title = UiBuild.Node(root, "Title", new Vector2(700, 180), new Vector2(0, 350));
        UiBuild.Label(title, "Gemfall", 132, bold: true, outline: Palette.TitleOutline, outlineWidth: 7);

        var gems = UiBuild.Node(root, "Gems", new Vector2(6 * 76, 76), new Vector2(0, 215));
        for (int i = 0; i < 6; i++)
        {
            // Offsets run from -2.5 * 76 = -190 to 2.5 * 76 = 190, which centres the six gems on
            // the row.
            var g = UiBuild.Node(gems, "Gem" + i, new Vector2(72, 72), new Vector2((i - 2.5f) * 76, 0));
            UiBuild.Image(g, art.Gem(i));
        }

        var controller = root.AddComponent<MainMenuController>();
        // Must be set before the controller's Start, which skips creating the tournament client's
        // objects when app is null.
        controller.app = app;

        var play = PillButton(root, "Play", "Play", art.PrimaryPill, new Vector2(0, -70));
        play.onClick.AddListener(controller.Play);
        var tournament = PillButton(root, "Play_Tournament", "Tournaments", art.SecondaryPill, new Vector2(0, -230));
        tournament.onClick.AddListener(controller.PlayTournament);

        var loading = UiBuild.Node(root, "Loading", new Vector2(600, 80), new Vector2(0, -150));
        UiBuild.Label(loading, "Loading...", 44, bold: true, outline: Palette.TitleOutline, outlineWidth: 3);
        // Hidden until a button is clicked; Leave then shows it midway between the two buttons it
        // hides.
        loading.SetActive(false);
    }

    private static Button PillButton(Node parent, string name, string caption, Sprite face, Vector2 position)
    {
        var n = UiBuild.Node(parent, name, new Vector2(face.width, face.height), position);
        UiBuild.Image(n, face, catchesPointer: true);
        var button = n.AddComponent<Button>();
        var text = UiBuild.Stretched(n, "Text");
        // The face is drawn with room for its shadow below; centre the caption on the face itself.
        text.stretchInset = new Vector4(UiArt.PillShadow, UiArt.PillShadow + 6, UiArt.PillShadow, UiArt.PillShadow);
        var label = UiBuild.Label(text, caption, 54, bold: true, outline: Palette.TitleOutline, outlineWidth: 4);
        label.wrap = false;
        label.bestFit = true;
        return button;
    }
}
