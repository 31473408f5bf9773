using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    // The item the player is dragging, so letting go anywhere ends its drag: in the life it was taken in, since a
    // board that reuses its items may bring it back as another by the time the pointer lets go.
    private ItemRef _draggedItem;

    protected override void Update()
    {
        InputState input = world.Input;
        // A pick made by a click or a key is let go first; the back key does its job when nothing is picked.
        if (input.GetKeyUp(KeyCode.Escape) && node.GetComponent<BoardClickSwap>()?.TakeBackKey() != true)
        {
            OnBackKey();
        }

        HandleShortcuts(input);
        if (gameStatus != GameState.Playing)
        {
            // A drag held while play stops (the pause menu, the end of the level) is over; it must not swap later.
            EndDrag(_draggedItem.Held);
            _draggedItem = default;
            return;
        }

        // A press taken by a panel over the board (the booster shop opened from the bar, the booster bar itself)
        // is not also a press on the gem under it.
        if (input.PointerDown && !world.UiEvents.PressConsumed)
        {
            RaiseEvent(FlowEvents.StartPlay);
            Item? item = ItemUnderPointer();
            if (item is not null && !dragBlocked && gameStatus == GameState.Playing)
            {
                if (!TryBoostTap(item))
                {
                    item.StartDrag(PointerBoardPosition());
                    _draggedItem = item.dragThis ? item.Ref : default;
                }
            }
        }

        if (input.PointerUp)
        {
            // A quick flick can move and let go within one frame: the drag looks at where it was let go first.
            if (_draggedItem.Held is { dragThis: true, IsDestroyed: false } dragged && dragged.switchDirection == Vector3.Zero
                && !dragBlocked)
            {
                dragged.SwitchDirection(dragged.mousePos - PointerBoardPosition());
            }

            EndDrag(ItemUnderPointer());
            // Letting go away from the dragged item ends its drag too, so a later hover cannot swap it.
            EndDrag(_draggedItem.Held);
            _draggedItem = default;
        }
    }

    /// <summary>The system back key: on the map it quits, in play it opens the pause menu.</summary>
    private void OnBackKey()
    {
        switch (gameStatus)
        {
            case GameState.Map:
                Log.Info("Back key on the map: quitting.");
                RaiseEvent(FlowEvents.QuitRequested);
                break;
            case GameState.Playing:
                // A shop or the booster information opened over the board takes the back key for itself.
                if (HandOver is { BackKeyTaken: false } handOver)
                {
                    handOver.OpenMenu(MenuNames.MenuPause);
                }

                break;
        }
    }

    // Developer keys: reshuffle, win at once, one move left, save and reload the board's colours.
    private void HandleShortcuts(InputState input)
    {
        // While the keyboard cursor shows, Space picks items instead.
        if (input.GetKeyDown(KeyCode.Space) && node.GetComponent<BoardKeyboard>()?.UsesSpace != true)
        {
            StartReshuffle();
        }

        if (input.GetKeyDown(KeyCode.W))
        {
            gameStatus = GameState.PreWinAnimations;
        }

        if (input.GetKeyDown(KeyCode.L))
        {
            Limit = 1;
        }

        if (input.GetKeyDown(KeyCode.F2))
        {
            SaveLevelState();
        }

        if (input.GetKeyDown(KeyCode.F3))
        {
            LoadLevelState();
        }
    }

    /// <summary>
    /// Whether a press on an item may start a move now: in play, no swap or cascade under way, and no booster armed
    /// that takes the press for itself: the drag's own test, asked by clicks and keys.
    /// </summary>
    public bool AcceptsMoves =>
        gameStatus == GameState.Playing && !dragBlocked && ActivatedBoost.type is not (BoostType.Bomb or BoostType.Random_color);

    /// <summary>
    /// A press on <paramref name="item"/> with the bomb or the colour booster armed: the booster's effect starts on
    /// the item's cell, the board waits for it, and the booster is spent. False when no such booster is armed or it
    /// cannot take this item (a bomb on a colour bomb or an ingredient, colours on a colour bomb): the press is then
    /// an ordinary drag and the booster stays armed.
    /// </summary>
    public bool TryBoostTap(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        BoostType armed = ActivatedBoost.type;
        bool takes = armed switch
        {
            BoostType.Bomb => item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT),
            BoostType.Random_color => item.currentType != ItemsTypes.BOMB,
            _ => false,
        };
        if (!takes || item.square is not { } square)
        {
            return false;
        }

        BoardSounds.Play(armed == BoostType.Bomb ? BoardSounds.BoostBomb : BoardSounds.BoostColorReplace);
        dragBlocked = true;
        BoostAnimation.Create(this, item, square, armed);
        ActivatedBoost = null;
        return true;
    }

    /// <summary>Tells the listeners the player has touched the board (a key that picks or swaps counts too).</summary>
    internal void RaiseStartPlay() => RaiseEvent(FlowEvents.StartPlay);

    /// <summary>Starts the reshuffle of the board (the same as when no move is left).</summary>
    partial void StartReshuffle();

    /// <summary>Opens the pause menu, only in play; the menu's opening sets the status to pause.</summary>
    public void Pause()
    {
        if (gameStatus == GameState.Playing)
        {
            HandOver?.OpenMenu(MenuNames.MenuPause);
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
