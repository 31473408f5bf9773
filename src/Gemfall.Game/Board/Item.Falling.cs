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

        // On routine objects kept for the next falls of any item, instead of a state machine per fall.
        LevelManager board = Board;
        if (board.idleAnimations)
        {
            WatchedFallRoutine fall = board.WatchedFalls.Take();
            fall.Begin(this, square, animate);
            _fallRoutine = RunCoroutine(fall);
            KeptRoutines<WatchedFallRoutine>.Started(fall, _fallRoutine);
        }
        else
        {
            UnwatchedFallRoutine fall = board.UnwatchedFalls.Take();
            fall.Begin(this, square, animate);
            _fallRoutine = RunCoroutine(fall);
            KeptRoutines<UnwatchedFallRoutine>.Started(fall, _fallRoutine);
        }
    }

    // FallingCor as a board that shows its play runs it, step for step, on a routine object kept for the next
    // fall: the item moves each physics step at a speed that grows, lands (squashing) and sounds.
    internal sealed class WatchedFallRoutine : KeptRoutine
    {
        private Item _item = null!;
        private Square _target = null!;
        private bool _animate;
        private float _startTime;
        private Vector3 _startPos;
        private Vector3 _targetPos;
        private float _speed;
        private float _distance;
        private float _fraction;

        public void Begin(Item item, Square target, bool animate)
        {
            _item = item;
            _target = target;
            _animate = animate;
            step = 0;
            Current = null;
        }

        internal override void Clear()
        {
            _item = null!;
            _target = null!;
            step = 3;
            Current = null;
        }

        public override bool MoveNext()
        {
            Item item = _item;
            switch (step)
            {
                case 0:
                    item.falling = true;
                    _startTime = Time.time;
                    _startPos = item.node.localPosition;
                    _speed = 10f;
                    Vector2 centre = item.Board.SquarePosition(_target.col, _target.row);
                    _targetPos = new Vector3(centre, ItemDepth);
                    _distance = Vector3.Distance(_startPos, _targetPos);
                    if (_distance > 0.5f && !item.Board.idleAnimations)
                    {
                        step = 1;
                        Current = Wait.Seconds(FallSteps(_distance) * Clock.FixedStep);
                        return true;
                    }

                    if (_distance > 0.5f)
                    {
                        _fraction = 0f;
                        step = 2;
                        Current = Wait.FixedStep;
                        return true;
                    }

                    return Land();
                case 1:
                    return Land();
                case 2:
                    _speed += 0.2f;
                    _fraction = (Time.time - _startTime) * _speed / _distance;
                    item.node.localPosition = Vector3.Lerp(_startPos, _targetPos, MathF.Min(_fraction, 1f));
                    if (_fraction < 1f)
                    {
                        Current = Wait.FixedStep;
                        return true;
                    }

                    return Land();
                default:
                    return false;
            }
        }

        private bool Land()
        {
            Item item = _item;
            item.node.localPosition = _targetPos;
            if (_distance > 0.5f && _animate)
            {
                if (item.Board.idleAnimations)
                {
                    item.StartLanding();
                }

                BoardSounds.PlayAny(BoardSounds.Drop);
            }

            item.falling = false;
            item.justCreatedItem = false;
            item._fallRoutine = default;
            // Its routine lets go of it as this step ends, before anything can start another fall.
            (item.levelManager ?? item.square?.levelManager)?.WatchedFalls.GiveBack(this);
            return false;
        }
    }

    // FallingCor's path when the board shows no motion (the headless simulator), step for step: the first step
    // starts the fall and waits for when it would have ended, the second puts the item on its cell and gives the
    // object back.
    internal sealed class UnwatchedFallRoutine : KeptRoutine
    {
        private Item _item = null!;
        private Square? _target;
        private bool _animate;
        private Vector3 _targetPos;
        private float _distance;

        public void Begin(Item item, Square target, bool animate)
        {
            _item = item;
            _target = target;
            _animate = animate;
            step = 0;
            Current = null;
        }

        internal override void Clear()
        {
            _item = null!;
            _target = null;
            step = 2;
            Current = null;
        }

        public override bool MoveNext()
        {
            switch (step++)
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

            Item item = _item;
            item.falling = false;
            item.justCreatedItem = false;
            item._fallRoutine = default;
            // Its routine lets go of it as this step ends, before anything can start another fall.
            (item.levelManager ?? item.square?.levelManager)?.UnwatchedFalls.GiveBack(this);
            return false;
        }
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

    // A landing on a routine object kept for the next, as LandingCor goes; one that starts while the last one still
    // squashes runs beside it, as two LandingCors would.
    private void StartLanding()
    {
        KeptRoutines<LandingRoutine> landings = Board.Landings;
        LandingRoutine landing = landings.Take().Begin(this);
        KeptRoutines<LandingRoutine>.Started(landing, RunCoroutine(landing));
    }

    internal sealed class LandingRoutine : ItemScaleRoutine
    {
        public LandingRoutine Begin(Item item)
        {
            BeginWith(item);
            return this;
        }

        protected override float Seconds => LandingSeconds;

        protected override Vector2 ScaleAt(float k)
        {
            float squash = 0.12f * (1f - k);
            return new Vector2(1f + squash, 1f - squash);
        }

        // Its routine lets go of it as this step ends.
        protected override void Ended(Item item) => (item.levelManager ?? item.square?.levelManager)?.Landings.GiveBack(this);
    }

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
