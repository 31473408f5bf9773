using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The score bar above the board: a fill that grows with the score toward star 3 and the three star marks along it.
/// One per scene, reached through <see cref="Instance"/> (per thread, like the board controller).
/// </summary>
public sealed class ProgressBarScript : Behaviour
{
    [ThreadStatic] private static ProgressBarScript? s_instance;

    static ProgressBarScript()
    {
        World.Reset += static () => s_instance = null;
    }

    /// <summary>The score bar of the current scene, or none.</summary>
    public static ProgressBarScript? Instance
    {
        get => s_instance;
        set => s_instance = value;
    }

    /// <summary>The fill picture; its horizontal scale is the filled part of the bar.</summary>
    public Node? slider;

    /// <summary>The fill at a full bar.</summary>
    public float maxWidth = 1f;

    /// <summary>Width of the bar in its parent's units, along which the star marks are placed.</summary>
    public float width = 400f;

    /// <summary>The three star marks, first to third.</summary>
    public Node?[] stars = new Node?[3];

    /// <summary>The filled part now, 0 … <see cref="maxWidth"/>.</summary>
    public float Fill { get; private set; }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }

    /// <summary>Fills the bar to <paramref name="fraction"/> of its length; never beyond a full bar.</summary>
    public void UpdateDisplay(float fraction)
    {
        if (float.IsNaN(fraction) || fraction < 0f)
        {
            fraction = 0f;
        }

        Fill = MathF.Min(maxWidth * fraction, maxWidth);
        if (slider is not null)
        {
            slider.localScale = new Vector2(Fill, slider.localScale.Y);
        }
    }

    /// <summary>
    /// Places the first two star marks where star 1 and star 2 lie on the bar (the third stays at its end) and
    /// hides the lit part (first child) of all three.
    /// </summary>
    public void PrepareStars()
    {
        LevelManager? board = LevelManager.THIS;
        if (board is not null && board.star3 > 0)
        {
            int p1 = board.star1 * 100 / board.star3;
            int p2 = board.star2 * 100 / board.star3;
            PlaceMark(stars[0], width * p1 / 100f - width / 2f);
            PlaceMark(stars[1], width * p2 / 100f - width / 2f);
        }

        foreach (Node? mark in stars)
        {
            if (mark is { childCount: > 0 })
            {
                mark.GetChild(0).SetActive(false);
            }
        }
    }

    private static void PlaceMark(Node? mark, float x)
    {
        if (mark is not null)
        {
            mark.localPosition = new Vector3(x, mark.localPosition.Y, mark.localPosition.Z);
        }
    }

    /// <summary>Empties the bar.</summary>
    public void ResetBar() => UpdateDisplay(0f);

    /// <summary>True when the bar is full; a full bar is emptied by asking.</summary>
    public bool IsFull()
    {
        if (Fill < maxWidth)
        {
            return false;
        }

        ResetBar();
        return true;
    }
}
