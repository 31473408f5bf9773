using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    // The item the player is dragging, so letting go anywhere ends its drag.
    private Item? _draggedItem;

    protected override void Update()
    {
        if (gameStatus != GameState.Playing)
        {
            return;
        }

        InputState input = world.Input;
        if (input.PointerDown)
        {
            Item? item = ItemUnderPointer();
            if (item is not null && !dragBlocked && gameStatus == GameState.Playing)
            {
                if (ActivatedBoost is BoostType.Bomb or BoostType.Random_color)
                {
                    Log.Info($"The {ActivatedBoost} booster is armed; booster taps are not built yet.");
                }
                else
                {
                    item.StartDrag(PointerBoardPosition());
                    _draggedItem = item.dragThis ? item : null;
                }
            }
        }

        if (input.PointerUp)
        {
            EndDrag(ItemUnderPointer());
            // Letting go away from the dragged item ends its drag too, so a later hover cannot swap it.
            EndDrag(_draggedItem);
            _draggedItem = null;
        }
    }

    private static void EndDrag(Item? item)
    {
        if (item is null || item.IsDestroyed)
        {
            return;
        }

        item.dragThis = false;
        item.switchDirection = Vector3.Zero;
    }

    /// <summary>The pointer's position in the board root's units (the units of cell positions).</summary>
    public Vector3 PointerBoardPosition()
    {
        Vector2 onWorld = PointerWorldPosition();
        Node field = EnsureGameField();
        Vector3 origin = field.position;
        Vector2 scale = field.lossyScale;
        return new Vector3(
            scale.X == 0 ? 0 : (onWorld.X - origin.X) / scale.X,
            scale.Y == 0 ? 0 : (onWorld.Y - origin.Y) / scale.Y,
            0f);
    }

    private Vector2 PointerWorldPosition()
    {
        Vector2 screen = world.Input.PointerPosition;
        return world.MainCamera is { } camera ? camera.ScreenToWorldPoint(screen) : screen;
    }

    /// <summary>The item drawn under the pointer, or none.</summary>
    public Item? ItemUnderPointer()
    {
        Collider2D? hit = Physics2D.OverlapPoint(PointerWorldPosition());
        return hit?.node.GetComponent<Item>() is { destroying: false } item ? item : null;
    }
}
