using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class Item
{
    // One fall at a time: a new one (a recoloured item dropping again) takes over from where the item is.
    private RoutineRef _fallRoutine;

    /// <summary>Starts the visible fall to the item's cell, unless the item is already falling.</summary>
    public void StartFalling()
    {
        if (!falling)
        {
            StartFallingCor(animate: true);
        }
    }

    private void StartFallingCor(bool animate)
    {
        if (square is null || !isActiveAndEnabled)
        {
            return;
        }

        StopFalling();
        if (LandsAtOnce(square))
        {
            return;
        }

        _fallRoutine = RunCoroutine(Board.idleAnimations ? FallingCor(square, animate) : UnwatchedFall(square, animate));
    }

    // The fall nobody watches, as FallingCor goes when the board shows no motion (the headless simulator), on a
    // routine object the board keeps for the next fall of any item instead of a state machine per fall. One whose
    // fall was stopped midway is not taken back, since nothing says when its routine lets go of it.
    private UnwatchedFallRoutine UnwatchedFall(Square target, bool animate)
    {
        Stack<UnwatchedFallRoutine> spare = Board.SpareFalls;
        UnwatchedFallRoutine fall = spare.Count > 0 ? spare.Pop() : new UnwatchedFallRoutine();
        fall.Begin(this, target, animate);
        return fall;
    }

    // FallingCor's unwatched path, step for step: the first step starts the fall and waits for when it would have
    // ended, the second puts the item on its cell and gives the object back to the board.
    internal sealed class UnwatchedFallRoutine : IEnumerator
    {
        private Item _item = null!;
        private Square? _target;
        private bool _animate;
        private int _step;
        private Vector3 _targetPos;
        private float _distance;

        public object? Current { get; private set; }

        public void Begin(Item item, Square target, bool animate)
        {
            _item = item;
            _target = target;
            _animate = animate;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    _item.falling = true;
                    Vector3 startPos = _item.node.localPosition;
                    Vector2 centre = _item.Board.SquarePosition(_target!.col, _target.row);
                    _targetPos = new Vector3(centre, ItemDepth);
                    _distance = Vector3.Distance(startPos, _targetPos);
                    if (_distance > 0.5f)
                    {
                        Current = Wait.Seconds(FallSteps(_distance) * Clock.FixedStep);
                        return true;
                    }

                    return Land();
                case 1:
                    return Land();
                default:
                    return false;
            }
        }

        private bool Land()
        {
            _item.node.localPosition = _targetPos;
            if (_distance > 0.5f && _animate)
            {
                BoardSounds.PlayAny(BoardSounds.Drop);
            }

            _item.falling = false;
            _item.justCreatedItem = false;
            _item._fallRoutine = default;
            Current = null;
            _target = null;
            LevelManager? board = _item.levelManager ?? _item.square?.levelManager;
            _item = null!;
            // Its routine lets go of it as this step ends, before anything can start another fall.
            board?.SpareFalls.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Most items of a cascade are already at their cell, and their fall would end in its first step, which a
    // started routine takes at once: put them there without a routine (the cascade starts one for every item on
    // the board, and the routines were most of what a move allocated). Same effects as FallingCor's short path.
    private bool LandsAtOnce(Square target)
    {
        Vector2 centre = Board.SquarePosition(target.col, target.row);
        var targetPos = new Vector3(centre, ItemDepth);
        if (Vector3.Distance(node.localPosition, targetPos) > 0.5f)
        {
            return false;
        }

        node.localPosition = targetPos;
        falling = false;
        justCreatedItem = false;
        return true;
    }

    private void StopFalling()
    {
        _fallRoutine.Stop();
        _fallRoutine = default;
    }

    /// <summary>Moves the item to <paramref name="target"/> at a speed that grows each physics step.</summary>
    public IEnumerator FallingCor(Square target, bool animate)
    {
        falling = true;
        float startTime = Time.time;
        Vector3 startPos = node.localPosition;
        float speed = 10f;
        Vector2 centre = Board.SquarePosition(target.col, target.row);
        var targetPos = new Vector3(centre, ItemDepth);
        float distance = Vector3.Distance(startPos, targetPos);
        if (distance > 0.5f && !Board.idleAnimations)
        {
            // Nobody watches (a headless run): the item arrives when its fall would have ended, without being
            // moved each physics step on the way.
            yield return Wait.Seconds(FallSteps(distance) * Clock.FixedStep);
        }
        else if (distance > 0.5f)
        {
            float fraction = 0f;
            while (fraction < 1f)
            {
                yield return Wait.FixedStep;
                speed += 0.2f;
                fraction = (Time.time - startTime) * speed / distance;
                node.localPosition = Vector3.Lerp(startPos, targetPos, MathF.Min(fraction, 1f));
            }
        }

        node.localPosition = targetPos;
        if (distance > 0.5f && animate)
        {
            if (Board.idleAnimations)
            {
                RunCoroutine(LandingCor());
            }

            BoardSounds.PlayAny(BoardSounds.Drop);
        }

        falling = false;
        justCreatedItem = false;
        _fallRoutine = default;
    }

    /// <summary>Length of the squash an item makes when it lands.</summary>
    public const float LandingSeconds = 0.12f;

    // The landing: a short squash that springs back to the item's own scale.
    private IEnumerator LandingCor()
    {
        float start = Time.time;
        while (Time.time - start < LandingSeconds && !destroying)
        {
            float k = (Time.time - start) / LandingSeconds;
            float squash = 0.12f * (1f - k);
            node.localScale = new Vector2(xScale * (1f + squash), yScale * (1f - squash));
            yield return Wait.Frame;
        }

        if (!destroying)
        {
            node.localScale = new Vector2(xScale, yScale);
        }
    }

    /// <summary>
    /// Physics steps a fall of <paramref name="distance"/> takes: the speed starts at 10 units a second and gains
    /// 0.2 each step, and the item arrives on the first step whose covered share reaches the whole way.
    /// </summary>
    public static int FallSteps(float distance)
    {
        float dt = Clock.FixedStep;
        int n = 0;
        float fraction = 0f;
        while (fraction < 1f)
        {
            n++;
            fraction = n * dt * (10f + 0.2f * n) / distance;
        }

        return n;
    }

    /// <summary>Moves the item logically into <paramref name="target"/>, which must be free; the motion comes later.</summary>
    public void CheckNeedToFall(Square target)
    {
        if (square is not null && ReferenceEquals(square.item, this))
        {
            square.item = null;
        }

        target.item = this;
        square = target;
    }

    /// <summary>
    /// Slides the item one row down and one column aside (right first) into a free cell, as items do past blocks
    /// that nothing falls through. True when a slide started.
    /// </summary>
    public bool GetNearEmptySquares()
    {
        if (square is null || falling)
        {
            return false;
        }

        LevelManager board = Board;
        int col = square.col;
        int row = square.row;
        if (row >= board.maxRows - 1)
        {
            return false;
        }

        if (col + 1 < board.maxCols && TrySlide(board.GetSquare(col + 1, row + 1)))
        {
            return true;
        }

        return col >= 1 && TrySlide(board.GetSquare(col - 1, row + 1));
    }

    private bool TrySlide(Square? target)
    {
        if (target is null || !target.CanGoInto() || target.item is not null || falling)
        {
            return false;
        }

        CheckNeedToFall(target);
        StartFalling();
        return true;
    }
}
