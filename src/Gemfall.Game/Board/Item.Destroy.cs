using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class Item
{
    /// <summary>Length of the placeholder destroy animation.</summary>
    public const float DestroyAnimationSeconds = 0.25f;

    /// <summary>
    /// Destroys the item once: frees its cell at once, then plays its end, adds the time bonus it carries, scores
    /// (when <paramref name="showScore"/>), counts it toward the goals, hits its cell, fires its own special effect
    /// and, when it was to become a special, leaves that special in the cell. <paramref name="anim_name"/> is
    /// accepted for callers that name an animation and is not used.
    /// </summary>
    public void DestroyItem(bool showScore = false, string anim_name = "", bool explEffect = false)
    {
        if (destroying || IsDestroyed || node.IsDestroyed || !isActiveAndEnabled)
        {
            return;
        }

        StopIdleAnim();
        destroying = true;
        NoteDestroying();
        if (square is not null && ReferenceEquals(square.item, this))
        {
            square.item = null;
        }

        LevelManager board = Board;
        Stack<DestroyRoutine> spare = board.SpareDestroys;
        Stack<DestroyRoutine> ahead = board.DestroysMadeAhead;
        DestroyRoutine destroy = spare.Count > 0 ? spare.Pop() : ahead.Count > 0 ? ahead.Pop() : new DestroyRoutine();
        RunCoroutine(destroy.Begin(this, showScore));
    }

    // The end of a destroyed item, step by step, on an object the board keeps for the next destroyed item (every
    // matched item goes through it): the look of its kind (a package first waits a tenth of a second), the time bonus
    // it carries, its score and goal count, then (a plain item once its animation is over) its cell's layer, its own
    // special's blast and the special it was to become. The item's kind is read at each step, as the blasts of other
    // items may change it meanwhile. One whose routine was stopped midway is not taken back, since nothing says when
    // its routine lets go of it.
    internal sealed class DestroyRoutine : StepRoutine
    {
        private Item _item = null!;
        private LevelManager _board = null!;
        private bool _showScore;

        public DestroyRoutine Begin(Item item, bool showScore)
        {
            _item = item;
            _board = item.Board;
            _showScore = showScore;
            step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            Item item = _item;
            switch (step)
            {
                case 0:
                    switch (item.currentType)
                    {
                        case ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED:
                            item.PlayDestroyAnimation();
                            break;
                        case ItemsTypes.PACKAGE:
                            item.PlayDestroyAnimation();
                            step = 1;
                            Current = Wait.Seconds(0.1f);
                            return true;
                        case ItemsTypes.NONE:
                            item.PlayDestroyAnimation();
                            item.ShowExplosion(_board);
                            BoardEvents.RaiseItemDestroyed(item);
                            break;
                    }

                    goto case 1;
                case 1:
                    Scored(item);
                    goto case 2;
                case 2:
                    // A plain item waits for its animation (its kind is asked once, before the wait).
                    if (item.currentType != ItemsTypes.NONE)
                    {
                        goto case 4;
                    }

                    goto case 3;
                case 3:
                    if (!item.animationFinished)
                    {
                        step = 3;
                        Current = Wait.FixedStep;
                        return true;
                    }

                    goto case 4;
                case 4:
                    step = 5;
                    Current = null;
                    item.Blast(_board);
                    LevelManager board = _board;
                    _item = null!;
                    _board = null!;
                    // Its routine lets go of it as this step ends, before anything can start another destruction.
                    board.SpareDestroys.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        private void Scored(Item item)
        {
            LevelManager board = _board;
            if (board.limitType == LIMIT.TIME && item.node.Find(TimeBonusName) is { } marker)
            {
                // The marker flies off on its own and the clock gets its five seconds.
                marker.SetParent(item.node.parent, true);
                Node.Destroy(marker, 1f);
                if (board.gameStatus == GameState.Playing)
                {
                    board.Limit += 5;
                }
            }

            if (_showScore)
            {
                board.PopupScore(board.scoreForItem, item.node.position, item.COLOR);
            }

            board.CheckCollectedTarget(item);
        }
    }

    // The last step of a destruction: the cell's layer, the item's own special and what it was to become, its node.
    private void Blast(LevelManager board)
    {
        square?.DestroyBlock();

        switch (currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED:
                DestroyVertical();
                break;
            case ItemsTypes.HORIZONTAL_STRIPPED:
                DestroyHorizontal();
                break;
            case ItemsTypes.PACKAGE:
                DestroyPackage();
                break;
            case ItemsTypes.BOMB when board.gameStatus == GameState.PreWinAnimations:
                List<Item> random = board.GetRandomItems(1);
                if (random.Count > 0)
                {
                    CheckChocoBomb(this, random[0]);
                }

                break;
        }

        if (nextType != ItemsTypes.NONE && square is not null)
        {
            Item? carrier = square.GenItem(true);
            if (carrier is not null)
            {
                carrier.nextType = nextType;
                carrier.SetColor(COLOR);
                carrier.ChangeType();
            }
        }

        Node.Destroy(node);
    }

    // A pooled explosion on the item at half scale, told its colour and its item; none when the pool is used up.
    private void ShowExplosion(LevelManager board)
    {
        if (board.GetExplFromPool() is not { } effect)
        {
            return;
        }

        Vector3 at = node.position;
        effect.position = new Vector3(at.X, at.Y, at.Z - 0.1f);
        effect.localScale = node.lossyScale * 0.5f;
        if (effect.GetComponent<ExplosionEffect>() is { } controller)
        {
            controller.SetInteger("color", COLOR);
            controller.item = this;
        }
    }

    /// <summary>Clears the item's row: every item but colour bombs and ingredients, then the row's solid and spreading blocks.</summary>
    public void DestroyHorizontal()
    {
        if (square is null)
        {
            return;
        }

        LevelManager board = Board;
        BoardSounds.Play(BoardSounds.StrippedExplosion);
        board.StrippedShow(node, true);
        List<Item?> row = board.Grid.LendRow(square.row);
        foreach (Item? item in row)
        {
            if (item is not null && item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT))
            {
                item.DestroyItem(true, "", false);
            }
        }

        board.Grid.GiveBackRow(row);
        List<Square> obstacles = board.Grid.LendRowObstacles(square.row);
        foreach (Square obstacle in obstacles)
        {
            obstacle.DestroyBlock();
        }

        board.Grid.GiveBack(obstacles);
    }

    /// <summary>Clears the item's column: every item but colour bombs and ingredients, then the column's solid and spreading blocks.</summary>
    public void DestroyVertical()
    {
        if (square is null)
        {
            return;
        }

        LevelManager board = Board;
        BoardSounds.Play(BoardSounds.StrippedExplosion);
        board.StrippedShow(node, false);
        List<Item?> column = board.Grid.LendColumn(square.col);
        foreach (Item? item in column)
        {
            if (item is not null && item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT))
            {
                item.DestroyItem(true, "", false);
            }
        }

        board.Grid.GiveBackRow(column);
        List<Square> obstacles = board.Grid.LendColumnObstacles(square.col);
        foreach (Square obstacle in obstacles)
        {
            obstacle.DestroyBlock();
        }

        board.Grid.GiveBack(obstacles);
    }

    /// <summary>Clears the 3×3 block around the package (but colour bombs and ingredients), then the package itself.</summary>
    public void DestroyPackage()
    {
        if (square is null)
        {
            return;
        }

        LevelManager board = Board;
        BoardSounds.Play(BoardSounds.DestroyPackage);
        BoardEvents.RaiseSpecialFired(new SpecialFire(board, node, ItemsTypes.PACKAGE, COLOR, this));
        List<Item> around = board.Grid.LendItemsAround(square);
        foreach (Item item in around)
        {
            if (item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT))
            {
                item.DestroyItem(true, "destroy_package", false);
            }
        }

        board.Grid.GiveBackItems(around);

        BoardSounds.Play(BoardSounds.Explosion);
        currentType = ItemsTypes.NONE;
        DestroyItem(true, "", false);
    }

    /// <summary>Destroys every item of colour <paramref name="p"/> on the board.</summary>
    public void DestroyColor(int p)
    {
        BoardSounds.Play(BoardSounds.ColorBombExpl);
        List<Item> all = Board.Grid.LendItems();
        foreach (Item item in all)
        {
            if (item.COLOR == p)
            {
                item.DestroyItem(true, "", true);
            }
        }

        Board.Grid.GiveBackItems(all);
    }

    /// <summary>Fades the item out without score, goal or effect; its cell is free at once.</summary>
    public void SmoothDestroy()
    {
        if (destroying || !isActiveAndEnabled)
        {
            return;
        }

        destroying = true;
        NoteDestroying();
        StopIdleAnim();
        if (square is not null && ReferenceEquals(square.item, this))
        {
            square.item = null;
        }

        RunCoroutine(SmoothDestroyCor());
    }

    private IEnumerator SmoothDestroyCor()
    {
        SpriteRenderer? look = node.GetComponent<SpriteRenderer>();
        float start = Time.time;
        while (Time.time - start < 1f)
        {
            if (look is not null)
            {
                look.color = look.color.WithAlpha(1f - (Time.time - start));
            }

            yield return Wait.Frame;
        }

        Node.Destroy(node);
    }

    // The board's note of its items on their way out, which its cascade asks whether their animations are over.
    private void NoteDestroying() => (levelManager ?? square?.levelManager ?? LevelManager.THIS)?.DestroyingItems.Add(Ref);

    /// <summary>Takes the item off the board at once, with no score, goal, effect or animation.</summary>
    public void RemoveQuietly()
    {
        destroying = true;
        NoteDestroying();
        if (square is not null && ReferenceEquals(square.item, this))
        {
            square.item = null;
        }

        Node.Destroy(node);
    }

    // The destroy animation: the gem shrinks and fades, then reports that it has ended.
    private void PlayDestroyAnimation()
    {
        animationFinished = false;
        DestroyAnimationRoutine animation = Board.DestroyAnimations.Take().Begin(this);
        KeptRoutines<DestroyAnimationRoutine>.Started(animation, RunCoroutine(animation));
    }

    // The animation's routine, each frame until DestroyAnimationSeconds of game time have passed, on an object kept
    // for the next destroyed item (every matched item plays it); one whose routine was stopped midway (a striped
    // item's, by its own blast) is taken back once the store runs short.
    internal sealed class DestroyAnimationRoutine : KeptRoutine
    {
        private Item _item = null!;
        private SpriteRenderer? _look;
        private Vector2 _scale;
        private float _start;

        public DestroyAnimationRoutine Begin(Item item)
        {
            _item = item;
            step = 0;
            Current = null;
            return this;
        }

        internal override void Clear()
        {
            _item = null!;
            _look = null;
            step = 2;
            Current = null;
        }

        public override bool MoveNext()
        {
            if (step == 2)
            {
                return false;
            }

            Node node = _item.node;
            if (step == 0)
            {
                _look = node.GetComponent<SpriteRenderer>();
                _scale = node.localScale;
                _start = Time.time;
                step = 1;
            }

            if (Time.time - _start < DestroyAnimationSeconds)
            {
                float k = (Time.time - _start) / DestroyAnimationSeconds;
                node.localScale = _scale * (1f - 0.7f * k);
                if (_look is not null)
                {
                    _look.color = _look.color.WithAlpha(1f - k);
                }

                Current = Wait.Frame;
                return true;
            }

            step = 2;
            Current = null;
            Item item = _item;
            _item = null!;
            _look = null;
            item.SetAnimationDestroyingFinished();
            // Its routine lets go of it as this step ends, before anything can start another animation.
            (item.levelManager ?? item.square?.levelManager)?.DestroyAnimations.GiveBack(this);
            return false;
        }
    }
}
