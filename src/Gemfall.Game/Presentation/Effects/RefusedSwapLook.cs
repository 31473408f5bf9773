using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// A swap tried while the board is still moving is refused by the rules without a word; this makes it felt: the
/// two items wobble towards each other and back, with a soft knock. It only watches the pointer and the board's
/// state and turns the items' pictures; it never starts, blocks or changes a swap.
/// </summary>
public sealed class RefusedSwapLook : Behaviour
{
    /// <summary>How far (in cells) the pointer must travel from the press before it counts as a swap.</summary>
    public const float DragCells = 0.3f;

    // The pressed item in the life it was pressed in: one put away and back as another item is not the one pressed.
    private ItemRef _pressed;
    private Vector2 _pressAt;

    protected override void Update()
    {
        LevelManager? board = node.GetComponent<LevelManager>();
        if (board is null || !EffectParts.Shows(board) || board.gameStatus != GameState.Playing || world.MainCamera is not { } camera)
        {
            _pressed = default;
            return;
        }

        InputState input = world.Input;
        if (input.PointerDown && !world.UiEvents.PressConsumed && board.dragBlocked && board.ActivatedBoost.type == BoostType.None)
        {
            _pressed = board.ItemUnderPointer() is { dragThis: false } item ? item.Ref : default;
            _pressAt = camera.ScreenToWorldPoint(input.PointerPosition);
        }

        if (_pressed.Held is not { } pressed)
        {
            return;
        }

        if (!input.PointerHeld && !input.PointerUp || pressed.IsDestroyed || pressed.destroying || pressed.square is not { } square)
        {
            _pressed = default;
            return;
        }

        Vector2 delta = camera.ScreenToWorldPoint(input.PointerPosition) - _pressAt;
        float cell = board.squareWidth * board.GameField!.lossyScale.X;
        if (delta.Length() < cell * DragCells || MathF.Abs(delta.X) == MathF.Abs(delta.Y))
        {
            if (input.PointerUp)
            {
                _pressed = default;
            }

            return;
        }

        bool across = MathF.Abs(delta.X) > MathF.Abs(delta.Y);
        Square? next = across
            ? delta.X > 0 ? square.GetNeighborRight() : square.GetNeighborLeft()
            : delta.Y > 0 ? square.GetNeighborTop() : square.GetNeighborBottom();
        // Towards the neighbour: a turn whose sign leans the top of the item that way.
        float lean = across ? (delta.X > 0 ? -1f : 1f) : 0.6f;
        ItemWobble.Start(pressed, lean);
        if (next?.item is { destroying: false } other)
        {
            ItemWobble.Start(other, -lean);
        }

        BoardSounds.Play(GameSounds.Bump);
        _pressed = default;
    }
}
