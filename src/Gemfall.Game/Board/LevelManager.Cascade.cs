using System.Collections;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    private CascadeRunner? _cascade;

    private CascadeRunner Cascade => _cascade ??= new CascadeRunner(this);

    /// <summary>The combinations found in the current cascade cycle.</summary>
    public List<List<Item>> combinedItems
    {
        get => Cascade.CombinedItems;
        set => Cascade.CombinedItems = value;
    }

    /// <summary>The compliment banners; one is shown after a long cascade and hides itself again.</summary>
    public List<Node> gratzWords = new();

    /// <summary>How long a compliment banner stays up.</summary>
    public const float GratzSeconds = 1.5f;

    /// <summary>
    /// Resolves the board after a move: destroys what matches, lets items fall, slide past obstacles and new ones
    /// drop in, and repeats until nothing matches and nothing moves; then the end-of-turn rules run and the board
    /// is given back to the player.
    /// </summary>
    public IEnumerator FallingDown() => Cascade.FallingDown();

    /// <summary>For each column, left to right, its lowest cell that is not a hole.</summary>
    public List<Square> GetBottomRow() => Cascade.GetBottomRow();

    /// <summary>Queues for destruction every ingredient that has reached the lowest cell of its column.</summary>
    public void CheckIngredient() => Cascade.CheckIngredient();

    /// <summary>No item is moving (always true during the end-of-level bonus).</summary>
    public bool IsAllItemsFallDown() => Cascade.IsAllItemsFallDown();

    /// <summary>Some ingredient is moving (always true during the end-of-level bonus).</summary>
    public bool IsIngredientFalling() => Cascade.IsIngredientFalling();

    /// <summary>Every item being destroyed has finished its destroy animation.</summary>
    public bool IsAllDestoyFinished() => Cascade.IsAllDestoyFinished();

    /// <summary>Puts every item exactly on its cell.</summary>
    public void CheckItemsPositions() => Cascade.CheckItemsPositions();

    // A long cascade earns one of the compliment banners, chosen at random, for a moment.
    internal void ShowGratz()
    {
        if (gratzWords.Count == 0)
        {
            return;
        }

        Node banner = gratzWords[BoardSounds.Cosmetic.Next(0, gratzWords.Count)];
        banner.SetActive(true);
        Invoke(() => banner.SetActive(false), GratzSeconds);
    }
}
