using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// The picture of one goal slot ("Ingr1" or "Ingr2"): what the slot wants, from the board controller's goal
/// pictures (0 nothing, 1–2 the ingredients, 3–8 the six gem colours). The goal display is laid out by the board
/// when a level starts; the picture follows whatever it chose.
/// </summary>
public sealed class GoalSlot : Behaviour
{
    /// <summary>Which slot this is: 0 for "Ingr1", 1 for "Ingr2".</summary>
    public int slot;

    /// <summary>The nine goal pictures by index; index 0 shows none.</summary>
    public Sprite?[] pictures = new Sprite?[9];

    /// <summary>The mark shown over the picture once the slot's goal is met; optional.</summary>
    public Node? done;

    private Image? _image;
    private int _shown = -1;

    protected override void Awake() => _image = node.GetComponent<Image>();

    protected override void Update()
    {
        if (_image is null || LevelManager.THIS is not { } board)
        {
            return;
        }

        done?.SetActive(board.ingrCountTarget[slot] <= 0);
        int index = board.targetPictures[slot];
        if (index == _shown)
        {
            return;
        }

        _shown = index;
        Sprite? picture = index > 0 && index < pictures.Length ? pictures[index] : null;
        _image.sprite = picture;
        _image.enabled = picture is not null;
    }

    /// <summary>The goal pictures of the game: none, the two ingredients, the six gems.</summary>
    public static Sprite?[] GamePictures()
    {
        var list = new Sprite?[9];
        list[1] = HudArt.Board(GameArt.Ingredient(1));
        list[2] = HudArt.Board(GameArt.Ingredient(2));
        for (int colour = 0; colour < 6; colour++)
        {
            list[3 + colour] = HudArt.Board(GameArt.Gem(colour));
        }

        return list;
    }
}
