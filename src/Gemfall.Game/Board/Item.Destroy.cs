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
        if (square is not null && ReferenceEquals(square.item, this))
        {
            square.item = null;
        }

        RunCoroutine(DestroyCor(showScore, explEffect));
    }

    private IEnumerator DestroyCor(bool showScore, bool explEffect)
    {
        LevelManager board = Board;
        switch (currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED:
                PlayDestroyAnimation();
                break;
            case ItemsTypes.PACKAGE:
                PlayDestroyAnimation();
                yield return Wait.Seconds(0.1f);
                break;
            case ItemsTypes.NONE:
                PlayDestroyAnimation();
                ShowExplosion(board);
                BoardEvents.RaiseItemDestroyed(this);
                break;
        }

        if (board.limitType == LIMIT.TIME && node.Find(TimeBonusName) is { } marker)
        {
            // The marker flies off on its own and the clock gets its five seconds.
            marker.SetParent(node.parent, true);
            Node.Destroy(marker, 1f);
            if (board.gameStatus == GameState.Playing)
            {
                board.Limit += 5;
            }
        }

        if (showScore)
        {
            board.PopupScore(board.scoreForItem, node.position, COLOR);
        }

        board.CheckCollectedTarget(this);

        if (currentType == ItemsTypes.NONE)
        {
            while (!animationFinished)
            {
                yield return Wait.FixedStep;
            }
        }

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

    /// <summary>Takes the item off the board at once, with no score, goal, effect or animation.</summary>
    public void RemoveQuietly()
    {
        destroying = true;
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
        Stack<DestroyAnimationRoutine> spare = Board.SpareDestroyAnimations;
        RunCoroutine((spare.Count > 0 ? spare.Pop() : new DestroyAnimationRoutine()).Begin(this));
    }

    // The animation's routine, each frame until DestroyAnimationSeconds of game time have passed, on an object the
    // board keeps for the next destroyed item (every matched item plays it); one whose routine was stopped midway is
    // not taken back, since nothing says when its routine lets go of it.
    internal sealed class DestroyAnimationRoutine : IEnumerator
    {
        private Item _item = null!;
        private SpriteRenderer? _look;
        private Vector2 _scale;
        private float _start;
        private int _step;

        public object? Current { get; private set; }

        public DestroyAnimationRoutine Begin(Item item)
        {
            _item = item;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 2)
            {
                return false;
            }

            Node node = _item.node;
            if (_step == 0)
            {
                _look = node.GetComponent<SpriteRenderer>();
                _scale = node.localScale;
                _start = Time.time;
                _step = 1;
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

            _step = 2;
            Current = null;
            Item item = _item;
            _item = null!;
            _look = null;
            item.SetAnimationDestroyingFinished();
            // Its routine lets go of it as this step ends, before anything can start another animation.
            (item.levelManager ?? item.square?.levelManager)?.SpareDestroyAnimations.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
