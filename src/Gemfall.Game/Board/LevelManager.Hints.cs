using System.Collections;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>Sound of a board without a possible move.</summary>
    public const string NoMatchSound = "noMatch";

    /// <summary>Most recolouring rounds new items get before they are taken as they are.</summary>
    public const int MaxRegenRounds = 100;

    /// <summary>How long the "no more matches" label stays up.</summary>
    public const float NoMatchesLabelSeconds = 1.5f;

    /// <summary>The "NoMoreMatches" label shown over a dead board; optional, the board plays without it.</summary>
    public Node? NoMoreMatches;

    private RoutineHandle? _regenRoutine;
    private readonly List<Item> _regenLine = new();

    /// <summary>The board's hint engine, created with its first search.</summary>
    public AI HintEngine => AI.THIS is { } ai && ai.node.world == world ? ai : node.GetOrAddComponent<AI>();

    // Every time play (re)starts and every time the board comes to rest, a fresh search begins.
    partial void StartHintSearch()
    {
        HintEngine.StartSearch();
    }

    internal void RestartHintSearch() => StartHintSearch();

    partial void StartReshuffle()
    {
        NoMatches();
    }

    /// <summary>No move is left: tells the player and reshuffles the board a second later. Only during play.</summary>
    public void NoMatches()
    {
        if (gameStatus != GameState.Playing)
        {
            return;
        }

        StartCoroutine(NoMatchesCor());
    }

    public IEnumerator NoMatchesCor()
    {
        BoardSounds.Play(NoMatchSound);
        if (NoMoreMatches is { } label)
        {
            label.SetActive(true);
            Invoke(() => label.SetActive(false), NoMatchesLabelSeconds);
        }

        gameStatus = GameState.RegenLevel;
        yield return Wait.Seconds(1f);
        ReGenLevel();
    }

    /// <summary>
    /// Fills the board with items and recolours ready-made lines away. Outside play the plain items are replaced
    /// first (quietly during a reshuffle); specials and ingredients stay where they are.
    /// </summary>
    public void ReGenLevel()
    {
        itemsHided = false;
        dragBlocked = true;
        if (gameStatus != GameState.Playing)
        {
            DestroyItems(gameStatus == GameState.RegenLevel);
        }

        RaiseEvent(FlowEvents.LevelLoaded);
        StopCoroutine(_regenRoutine);
        _regenRoutine = StartCoroutine(RegenMatches(false));
        RaiseEvent(FlowEvents.LevelLoaded);
    }

    /// <summary>
    /// Recolours items until no line of three is left: every new item of a fresh board, or (with
    /// <paramref name="onlyFalling"/>) only the items that have just dropped in, which the caller has created.
    /// </summary>
    public IEnumerator RegenMatches(bool onlyFalling = false)
    {
        // A walk of a routine object kept by the board (each refill starts one); it goes back when it ends, and
        // one stopped midway is simply left to go.
        return (_spareRegens.Count > 0 ? _spareRegens.Pop() : new RegenRoutine(this)).Begin(onlyFalling);
    }

    private readonly Stack<RegenRoutine> _spareRegens = new();

    // RegenMatches as the board's kept routine object, step by step as its waits fall.
    private sealed class RegenRoutine(LevelManager board) : StepRoutine
    {
        private bool _onlyFalling;

        public RegenRoutine Begin(bool onlyFalling)
        {
            _onlyFalling = onlyFalling;
            step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    if (board.gameStatus == GameState.RegenLevel)
                    {
                        step = 1;
                        Current = Wait.Seconds(0.5f);
                        return true;
                    }

                    goto case 1;
                case 1:
                    if (_onlyFalling)
                    {
                        board.onlyFalling = true;
                    }
                    else
                    {
                        board.GenerateNewItems(false);
                    }

                    step = 2;
                    Current = Wait.FixedStep;
                    return true;
                case 2:
                    board.RecolourNewLines();
                    step = 3;
                    Current = Wait.FixedStep;
                    return true;
                case 3:
                    step = 4;
                    Current = null;
                    board.SetPreBoosts();
                    if (!_onlyFalling)
                    {
                        board.dragBlocked = false;
                    }

                    board.onlyFalling = false;
                    if (board.gameStatus == GameState.RegenLevel)
                    {
                        board.gameStatus = GameState.Playing;
                    }

                    board._spareRegens.Push(this);
                    return false;
                default:
                    return false;
            }
        }
    }

    private void RecolourNewLines()
    {
        int rounds = 0;
        while (GetMatches(FindSeparating.NONE, 3).Count > 0)
        {
            // Too few colours can make lines unavoidable; a board with a line is still playable.
            if (++rounds > MaxRegenRounds)
            {
                Log.Warning($"Level {currentLevel}: lines were left among new items after {MaxRegenRounds} recolourings.");
                break;
            }

            List<List<Item>> lines = newCombines;
            for (int l = 0; l < lines.Count; l++)
            {
                // Recolouring never scans the board, so the found lines stay as they are meanwhile.
                _regenLine.Clear();
                _regenLine.AddRange(lines[l]);
                for (int i = 0; i < _regenLine.Count; i++)
                {
                    _regenLine[i].GenColor(_regenLine[i].COLOR + i, false);
                }
            }

            _regenLine.Clear();
        }
    }
}
