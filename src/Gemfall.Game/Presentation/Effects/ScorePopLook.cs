using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// The floating scores: each number rises a little while it shows, and the numbers of one combination (all put up
/// in the same frame: a line of five, a striped row, a colour bomb's sweep) float larger the bigger it is, so a
/// big move reads as big. Only the look of the numbers the board puts up; their points and timing are the board's.
/// </summary>
public sealed class ScorePopLook : Behaviour
{
    /// <summary>A line of three or fewer keeps the board's size; from there each item adds a step, up to a cap that still fits a cell.</summary>
    public const int PlainCount = 3;
    public const float StepPerItem = 0.08f, MaxGrowth = 1.4f;

    /// <summary>How far a number rises while it shows, in canvas units.</summary>
    public const float Rise = 36f;

    private readonly List<Node> _thisFrame = new(128);

    // The numbers rising now: each eases from where it was put up to its height over the number's time, as a
    // move tween would, without an object per number.
    private struct Rising
    {
        public Node Number;
        // The board's loan of the number, when it is one: the rise ends once the node is lent again.
        public FloatingNumber? Loan;
        public int Lease;
        public Vector3 To;
        public Vector3 From;
        public double Elapsed;
        public bool Begun;
    }

    private Rising[] _rising = new Rising[128];
    private int _risingCount;

    /// <summary>The growth of the numbers of a combination of <paramref name="count"/> at once.</summary>
    public static float Growth(int count) => Math.Clamp(1f + (count - PlainCount) * StepPerItem, 1f, MaxGrowth);

    /// <summary>Takes a number the board has just put up on its score layer.</summary>
    public static void Add(LevelManager board, Node number, int value)
    {
        if (!EffectParts.Shows(board) || number.parent is not { } layer)
        {
            return;
        }

        ScorePopLook look = layer.GetComponent<ScorePopLook>() ?? layer.AddComponent<ScorePopLook>();
        look._thisFrame.Add(number);
    }

    // After the frame's destruction has put up every number of the combination.
    protected override void LateUpdate()
    {
        AdvanceRises(Time.deltaTime);
        if (_thisFrame.Count == 0)
        {
            return;
        }

        float growth = Growth(_thisFrame.Count);
        foreach (Node number in _thisFrame)
        {
            if (number.IsDestroyed)
            {
                continue;
            }

            number.localScale *= growth;
            Vector3 at = number.localPosition;
            if (_risingCount == _rising.Length)
            {
                Array.Resize(ref _rising, _rising.Length * 2);
            }

            FloatingNumber? loan = number.GetComponent<FloatingNumber>();
            _rising[_risingCount++] = new Rising
            {
                Number = number, Loan = loan, Lease = loan?.Lease ?? 0, To = new Vector3(at.X, at.Y + Rise * growth, at.Z),
            };
        }

        _thisFrame.Clear();
    }

    // One frame of each rise, by the rules of a move tween: it starts from where the number is on its first frame,
    // and ends exactly at its height, or quietly when the number is gone.
    private void AdvanceRises(float dt)
    {
        int kept = 0;
        for (int i = 0; i < _risingCount; i++)
        {
            ref Rising r = ref _rising[i];
            if (r.Number.IsDestroyed || (r.Loan is not null && r.Loan.Lease != r.Lease))
            {
                continue;
            }

            if (!r.Begun)
            {
                r.Begun = true;
                r.From = r.Number.localPosition;
            }

            r.Elapsed += dt;
            double t = r.Elapsed / LevelManager.PopupScoreSeconds;
            if (t + 1e-6 >= 1)
            {
                r.Number.localPosition = r.To;
                continue;
            }

            r.Number.localPosition = Vector3.Lerp(r.From, r.To, Easing.Evaluate(Ease.OutCubic, (float)t));
            _rising[kept++] = r;
        }

        Array.Clear(_rising, kept, _risingCount - kept);
        _risingCount = kept;
    }
}
