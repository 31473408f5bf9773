using System.Collections;
using System.Globalization;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>How many explosion effects the board keeps for destroyed items.</summary>
    public const int ExplosionPoolSize = 20;

    /// <summary>How long an explosion effect stays lent out.</summary>
    public const float ExplosionSeconds = 1f;

    /// <summary>How long a floating score number stays up.</summary>
    public const float PopupScoreSeconds = 0.3f;

    /// <summary>Font size of a floating score number (bold), on the score layer's canvas.</summary>
    public const float PopupScoreFontSize = 48f;

    /// <summary>Sound played when a star mark lights up.</summary>
    public const string StarSound = "star";

    private ScoreKeeper? _scoreKeeper;

    /// <summary>This board's points and stars; <see cref="Score"/> is the current board's.</summary>
    internal ScoreKeeper ScoreKeeper => _scoreKeeper ??= new ScoreKeeper(this);

    /// <summary>Stars reached so far in this level, 0–3; never goes down within a level.</summary>
    public int stars
    {
        get => ScoreKeeper.Stars;
        set => ScoreKeeper.Stars = value;
    }

    /// <summary>Whether floating score numbers are shown.</summary>
    public bool showPopupScores = true;

    /// <summary>A collected piece is on its way to the goal display.</summary>
    public bool ingredientFly;

    // Read from their hex once for the process, not for every board.
    private static readonly Color[] ScoreColours =
    [
        Color.FromHex("#FF8A9A"), Color.FromHex("#FFC27A"), Color.FromHex("#FFF08A"),
        Color.FromHex("#8CF0AE"), Color.FromHex("#8CC4FF"), Color.FromHex("#D6A6FF"),
    ];

    private static readonly Color[] ScoreOutlineColours =
    [
        Color.FromHex("#8A1426"), Color.FromHex("#8A4A08"), Color.FromHex("#7A6408"),
        Color.FromHex("#0E6A30"), Color.FromHex("#103F80"), Color.FromHex("#4E1A80"),
    ];

    /// <summary>Text colour of a floating score number, by item colour.</summary>
    public List<Color> scoresColors = [.. ScoreColours];

    /// <summary>Outline colour of a floating score number, by item colour.</summary>
    public List<Color> scoresColorsOutline = [.. ScoreOutlineColours];

    /// <summary>The star marks of the score bar, lit when their threshold is reached.</summary>
    public Node? star1Anim;

    public Node? star2Anim;

    public Node? star3Anim;

    /// <summary>The screen's layer for floating score numbers (a canvas or a node under one); none shows none.</summary>
    public Node? scoreLayer;

    /// <summary>The explosion effects lent to destroyed items; created hidden, once per board.</summary>
    public readonly List<Node> itemExplPool = new(ExplosionPoolSize);

    // ---- points ----

    /// <summary>
    /// Adds <paramref name="value"/> points: moves the score bar, lights the stars reached and, when shown, puts
    /// up a floating number at <paramref name="pos"/> (world units) in the colour of item colour
    /// <paramref name="color"/>.
    /// </summary>
    public void PopupScore(int value, Vector3 pos, int color)
    {
        ScoreKeeper.Add(value);
        if (showPopupScores)
        {
            ShowFloatingNumber(value, pos, color);
        }
    }

    /// <summary>Fills the score bar to the share of star 3 the score has reached.</summary>
    public void UpdateBar() => ScoreKeeper.UpdateBar();

    /// <summary>
    /// Raises <see cref="stars"/> to the thresholds the score has reached (one call can go from 0 to 3), then
    /// lights every mark whose threshold is reached, with a sound for each mark that was not lit yet.
    /// </summary>
    public void CheckStars() => ScoreKeeper.CheckStars();

    /// <summary>A level starts from nothing: no score, no stars, the marks dark, the bar empty.</summary>
    public void ResetScore() => ScoreKeeper.Reset();

    private void ShowFloatingNumber(int value, Vector3 pos, int color)
    {
        if (scoreLayer is null || scoreLayer.IsDestroyed)
        {
            return;
        }

        Label label;
        if (LendsLooks)
        {
            label = Loans.Number(scoreLayer, PopupScoreSeconds);
        }
        else
        {
            label = new Node(world, "PopupScore", scoreLayer).AddComponent<Label>();
            Node.Destroy(label.node, PopupScoreSeconds);
        }

        Node number = label.node;
        number.localPosition = new Vector3(OnScoreLayer(pos), 0f);
        number.localScale = new Vector2(1f / 1.5f, 1f / 1.5f);
        number.localRotation = 0f;
        number.size = new Vector2(160f, 60f);
        label.text = NumberText.Of(value);
        label.fontSize = PopupScoreFontSize;
        label.bold = true;
        if (color >= 0 && color <= scoresColors.Count - 1)
        {
            label.color = scoresColors[color];
            label.outlineColor = color < scoresColorsOutline.Count ? scoresColorsOutline[color] : null;
        }

        BoardEvents.RaiseScoreShown(this, number, value);
    }

    // A world position seen on the score layer: through the camera to the window, then to the layer's canvas.
    private Vector2 OnScoreLayer(Vector3 pos)
    {
        var onWorld = new Vector2(pos.X, pos.Y);
        Canvas? canvas = scoreLayer?.GetComponentInParent<Canvas>();
        if (world.MainCamera is not { } camera || canvas is null)
        {
            return onWorld;
        }

        Vector2 onCanvas = canvas.ScreenToCanvas(camera.WorldToScreenPoint(onWorld));
        Vector3 layerAt = scoreLayer!.position;
        return onCanvas - new Vector2(layerAt.X, layerAt.Y);
    }

    // ---- goals ----

    /// <summary>
    /// Counts a destroyed piece toward the goals. An item counts for each open slot that wants it: a plain item of
    /// the slot's colour, or the slot's ingredient (striped items, packages and colour bombs never count); each
    /// such count sends a copy of the item flying to the slot. A cell counts for the block goal with a flight to
    /// the block counter. Anything else (a block layer's own picture, for one) counts nothing here: block layers are
    /// counted by the cell that loses them.
    /// </summary>
    public void CheckCollectedTarget(object obj)
    {
        if (obj is Item item)
        {
            for (int slot = 0; slot < 2; slot++)
            {
                if (ingrCountTarget[slot] <= 0)
                {
                    continue;
                }

                bool counts = item.currentType switch
                {
                    ItemsTypes.NONE => item.COLOR == (int)collectItems[slot] - 1,
                    ItemsTypes.INGREDIENT => item.COLOR == Item.IngredientColorBase + (int)ingrTarget[slot],
                    _ => false,
                };
                if (counts)
                {
                    StartAnimateIngredient(CreateFlyingPiece(item.node, item.currentType == ItemsTypes.INGREDIENT, 0.5f), slot);
                }
            }
        }

        Square? cell = obj switch
        {
            Square square => square,
            Node node => node.GetComponent<Square>(),
            _ => null,
        };
        if (targetBlocks > 0 && cell is not null)
        {
            StartAnimateIngredient(CreateFlyingPiece(cell.node, false, 1f), 0);
        }
    }

    // A copy of a piece's picture, drawn over the board and the goal display, where the piece is now.
    private Node? CreateFlyingPiece(Node source, bool pictureOfFirstChild, float scale)
    {
        if (source.IsDestroyed)
        {
            return null;
        }

        Node pictured = pictureOfFirstChild && source.childCount > 0 ? source.GetChild(0) : source;
        SpriteRenderer? look = pictured.GetComponent<SpriteRenderer>() ?? source.GetComponent<SpriteRenderer>();
        Vector3 at = source.position;
        Vector2 size = source.lossyScale * scale;
        var piece = new Node(world, "FlyingPiece")
        {
            localPosition = new Vector3(at.X, at.Y, -5f),
            localScale = size,
        };
        var renderer = piece.AddComponent<SpriteRenderer>();
        renderer.sprite = look?.sprite;
        renderer.drawSize = look?.drawSize ?? new Vector2(Item.ItemSize, Item.ItemSize);
        renderer.sortingOrder = FlyingPieceSortingOrder;
        return piece;
    }

    /// <summary>Flying pieces are drawn above everything on the board.</summary>
    public const int FlyingPieceSortingOrder = 100;

    /// <summary>
    /// Counts goal slot <paramref name="slot"/> down by one at once (never below zero), then flies
    /// <paramref name="piece"/> to the slot on the goal display (to the block counter in a block level) and removes
    /// it on arrival, where the win test runs.
    /// </summary>
    public void StartAnimateIngredient(Node? piece, int slot)
    {
        if (ingrCountTarget[slot] >= 1)
        {
            ingrCountTarget[slot] -= 1;
        }

        ingredientFly = true;
        GameRandom random = GameRandom.Current;
        float dip = random.Range(-2f, 0.5f);
        float pace = random.Range(0.4f, 0.6f);
        StartCoroutine(FlyPieceCor(piece, slot, dip, pace));
    }

    private IEnumerator FlyPieceCor(Node? piece, int slot, float dip, float pace)
    {
        Vector3 from = piece?.position ?? Vector3.Zero;
        Vector2 to = GoalPosition(slot, new Vector2(from.X, from.Y));
        float start = Time.time;
        float t = 0f;
        while (t < 0.5f)
        {
            yield return Wait.FixedStep;
            t = (Time.time - start) * pace;
            if (piece is { IsDestroyed: false })
            {
                Vector2 at = FlightPoint(new Vector2(from.X, from.Y), to, dip, t);
                piece.localPosition = new Vector3(at, from.Z);
                piece.localRotation += 1000f * Clock.FixedStep;
            }
        }

        if (piece is not null)
        {
            Node.Destroy(piece);
        }

        AfterPieceLanded();
        ingredientFly = false;
    }

    /// <summary>
    /// Where a flight is at parameter <paramref name="t"/> (0 … 0.5): across to the goal by 0.4; up or down by
    /// <paramref name="dip"/> at 0.2, then to the goal at 0.5; each leg eased in and out.
    /// </summary>
    internal static Vector2 FlightPoint(Vector2 from, Vector2 to, float dip, float t)
    {
        float x = from.X + (to.X - from.X) * Smooth(t / 0.4f);
        float y = t < 0.2f
            ? from.Y + dip * Smooth(t / 0.2f)
            : from.Y + dip + (to.Y - from.Y - dip) * Smooth((t - 0.2f) / 0.3f);
        return new Vector2(x, y);
    }

    private static float Smooth(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    // The world position of the goal a flight ends at: "Ingr1"/"Ingr2" of the item panel, the block counter when
    // blocks are to be cleared. Without a goal display the piece rises off the top of the view.
    private Vector2 GoalPosition(int slot, Vector2 fallback)
    {
        Node? goal = targetBlocks >= 1 ? blocksTargetView : ingrTargetView?.Find(slot == 0 ? "Ingr1" : "Ingr2");
        if (goal is null || goal.IsDestroyed)
        {
            float top = world.MainCamera is { } cam ? cam.node.position.Y + cam.orthographicSize : fallback.Y + 8f;
            return new Vector2(fallback.X, top + 1f);
        }

        Vector3 at = goal.position;
        Canvas? canvas = goal.GetComponentInParent<Canvas>();
        if (canvas is not null && world.MainCamera is { } camera)
        {
            return camera.ScreenToWorldPoint(canvas.CanvasToScreen(new Vector2(at.X, at.Y)));
        }

        return new Vector2(at.X, at.Y);
    }

    // A collected piece has reached the goal display: the goal it counted may be the last one, unless an
    // ingredient is still on its way out (its exit runs the test again).
    private void AfterPieceLanded()
    {
        if (gameStatus == GameState.Playing && !IsIngredientFalling())
        {
            PieceLanded?.Invoke();
        }
    }

    /// <summary>Raised when a collected piece reaches the goal display in play with no ingredient falling.</summary>
    public event Action? PieceLanded;

    // ---- explosions ----

    /// <summary>Creates the board's explosion effects, hidden, unless they exist already.</summary>
    public void CreateExplPool()
    {
        if (itemExplPool.Count > 0)
        {
            return;
        }

        for (int i = 0; i < ExplosionPoolSize; i++)
        {
            // An earlier board's, when this world keeps them: its look is told again and finds itself there.
            Node? effect = ReusesBoardParts ? BoardShelf.Of(world).TakeExplosion(node) : null;
            if (effect is null)
            {
                effect = new Node(world, "Explosion", node);
                effect.AddComponent<ExplosionEffect>();
            }

            BoardEvents.RaiseExplosionCreated(this, effect);
            effect.SetActive(false);
            itemExplPool.Add(effect);
        }
    }

    /// <summary>
    /// Lends the first hidden explosion effect, shown, and takes it back after a second; none when all are
    /// showing.
    /// </summary>
    public Node? GetExplFromPool()
    {
        CreateExplPool();
        foreach (Node effect in itemExplPool)
        {
            if (!effect.activeSelf && !effect.IsDestroyed)
            {
                ExplosionEffect? controller = effect.GetComponent<ExplosionEffect>();
                controller?.Rearm();
                effect.SetActive(true);
                if (LendsLooks)
                {
                    Loans.HideLater(effect, ExplosionSeconds);
                }
                else
                {
                    RunCoroutine(controller is null ? HideDelayed(effect) : HideLater(controller, effect));
                }

                return effect;
            }
        }

        return null;
    }

    // HideDelayed on one routine object per effect, reused from explosion to explosion; an effect hidden by
    // anything else while its hiding was still to come gets a new one.
    private static IEnumerator HideLater(ExplosionEffect controller, Node effect)
    {
        HideLaterRoutine hide = controller.hideLater is { InUse: false } kept ? kept : controller.hideLater = new HideLaterRoutine(effect);
        hide.Begin();
        return hide;
    }

    internal sealed class HideLaterRoutine(Node effect) : StepRoutine
    {

        public bool InUse { get; private set; }

        public void Begin()
        {
            step = 0;
            Current = null;
            InUse = true;
        }

        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.Seconds(ExplosionSeconds);
                    return true;
                case 1:
                    Current = null;
                    if (!effect.IsDestroyed)
                    {
                        if (effect.GetComponent<ExplosionEffect>() is { } controller)
                        {
                            controller.SetTrigger("stop");
                            controller.SetInteger("color", 10);
                        }

                        effect.SetActive(false);
                    }

                    InUse = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>Hands an explosion effect back to the pool after a second: stopped, untinted, hidden.</summary>
    public IEnumerator HideDelayed(Node effect)
    {
        yield return Wait.Seconds(ExplosionSeconds);
        HandBack(effect);
    }

    // An explosion's time is up: stopped, untinted, hidden, ready for the next item.
    internal static void HandBack(Node effect)
    {
        if (effect.IsDestroyed)
        {
            return;
        }

        if (effect.GetComponent<ExplosionEffect>() is { } controller)
        {
            controller.SetTrigger("stop");
            controller.SetInteger("color", 10);
        }

        effect.SetActive(false);
    }
}
