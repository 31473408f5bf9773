using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.App;

/// <summary>
/// Builds a world that shows one level's board straight away: a camera and a board controller with the level
/// read and its board built. For looking at a level (the desktop's <c>--level N</c>), tests and tools.
/// </summary>
public static class BoardScene
{
    /// <summary>Background colour behind the board.</summary>
    public static readonly Color Background = Color.FromHex("#1B1036");

    /// <summary>
    /// Reads level <paramref name="level"/> ("Levels/N" from the world's resources) and builds its board in
    /// <paramref name="world"/>, which becomes current. When the level is missing or invalid nothing is built:
    /// the returned controller has <c>levelLoaded</c> false and its <c>levelError</c> says why (the log names the
    /// level and the line).
    /// </summary>
    /// <param name="skipIntro">Put the board in place at once instead of sliding it in (for a still of the level).</param>
    /// <param name="reuseItems">Bring destroyed items back as the refill's new items (the board's parts are not reused).</param>
    public static LevelManager Create(World world, int level, bool skipIntro = false, bool reuseItems = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        if (world.MainCamera is null)
        {
            var cameraNode = new Node(world, "Main Camera") { localPosition = new Vector3(0f, 0f, -10f) };
            var camera = cameraNode.AddComponent<Camera>();
            camera.backgroundColor = Background;
            camera.orthographicSize = 7f;
        }

        var root = new Node(world, "LevelManager");
        var board = root.AddComponent<LevelManager>();
        ReuseItemsAlone(board, reuseItems);
        BoardKeyboard.AddTo(root);
        Presentation.Tutorial.TutorialOverlay.AddTo(root);
        Presentation.Effects.GemGlint.AddTo(board);
        board.currentLevel = level;
        board.LoadDataFromLocal(level);
        if (!board.levelLoaded)
        {
            return board;
        }

        board.CountTargetBlocks();
        board.SetViewSize(true);
        Presentation.Hud.LevelScreen.Build(world, board);
        board.InitLevel();
        if (skipIntro)
        {
            board.FinishIntro();
        }

        return board;
    }

    /// <summary>
    /// Lets a shown board bring its destroyed items back as new ones (their nodes, pictures and colliders with them)
    /// while it builds its cells and the rest of itself anew, as a board played level by level does.
    /// </summary>
    public static void ReuseItemsAlone(LevelManager board, bool reuse)
    {
        ArgumentNullException.ThrowIfNull(board);
        board.reuseItemNodes = reuse;
        board.reuseItems = reuse;
        board.reuseBoardParts = false;
    }
}
