using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// The picture behind a level's board, one per band of 20 levels (<see cref="Band"/>). It is a world picture
/// drawn before every board sprite, since the level screen's canvas would cover the board. It shows while the
/// level screen does (and always for a level opened without the map), picks its band each time it comes up, and
/// fills the camera's view, which changes with the size of each level's board.
/// </summary>
public sealed class Background : Behaviour
{
    /// <summary>Draw order of the picture: before the board's cells, items and effects.</summary>
    public const int SortingOrder = -100;

    /// <summary>How many levels share one picture.</summary>
    public const int LevelsPerBand = 20;

    /// <summary>The pictures by band: [0] levels 1–20, [1] 21–40, [2] 41–60.</summary>
    public Sprite?[] pictures = [];

    /// <summary>The level screen this picture comes and goes with; none shows it always.</summary>
    public Node? levelScreen;

    private SpriteRenderer? _renderer;
    private bool _shown;

    /// <summary>Adds the level background to <paramref name="world"/>, following <paramref name="board"/>'s level screen.</summary>
    public static Background Build(World world, LevelManager board)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(board);
        var n = new Node(world, "Background") { localPosition = new Vector3(0f, 0f, 50f) };
        var renderer = n.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = SortingOrder;
        renderer.enabled = false;
        var background = n.AddComponent<Background>();
        background.pictures = BackgroundArt.Pictures();
        background.levelScreen = board.Level;
        return background;
    }

    /// <summary>
    /// The picture for <paramref name="level"/>: the integer part of (level ÷ 20 − 0.01), so levels 1–20 are 0,
    /// 21–40 are 1 and 41–60 are 2.
    /// </summary>
    public static int Band(int level) => (int)((double)level / LevelsPerBand - 0.01);

    protected override void Awake() => _renderer = node.GetComponent<SpriteRenderer>();

    protected override void OnEnable() => _shown = false;

    protected override void LateUpdate()
    {
        if (_renderer is null)
        {
            return;
        }

        bool show = LevelManager.THIS is not null && (levelScreen is null || levelScreen.activeInHierarchy);
        if (show && !_shown)
        {
            ShowPicture(LevelManager.THIS!);
        }

        _shown = show;
        _renderer.enabled = show && _renderer.sprite is not null;
        if (show)
        {
            Cover(world.MainCamera);
        }
    }

    // A level beyond the last band keeps the last picture rather than none.
    private void ShowPicture(LevelManager board)
    {
        if (pictures.Length == 0)
        {
            return;
        }

        int k = Math.Clamp(Band(board.currentLevel), 0, pictures.Length - 1);
        _renderer!.sprite = pictures[k];
    }

    private void Cover(Camera? camera)
    {
        if (camera is null || _renderer!.sprite is not { } sprite || world.ScreenHeight <= 0)
        {
            return;
        }

        float height = camera.orthographicSize * 2f;
        float width = height * world.ScreenWidth / world.ScreenHeight;
        // Keep the picture's proportions and cover the whole view.
        float scale = MathF.Max(width / sprite.width, height / sprite.height);
        _renderer.drawSize = new Vector2(sprite.width * scale, sprite.height * scale);
        Vector3 at = camera.node.localPosition;
        node.localPosition = new Vector3(at.X, at.Y, node.localPosition.Z);
    }
}
