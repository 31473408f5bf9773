namespace Gemfall.Engine;

/// <summary>
/// A busy indicator that blocks the UI under it. Shows are counted: each <see cref="Show"/> needs its own
/// <see cref="Hide"/>, so the second of two overlapping requests finishing first does not hide the spinner of
/// the one still running. The wheel turns on real time, so it runs while the game's time scale is 0.
/// Put it on a node whose <see cref="overlay"/> child (a full-screen blocker) holds the <see cref="wheel"/>.
/// </summary>
public sealed class Spinner : Behaviour
{
    public Node? overlay;
    public Node? wheel;
    /// <summary>Degrees a second, clockwise.</summary>
    public float speed = 360f;
    private int _shows;

    public int ShowCount => _shows;
    public bool IsShowing => _shows > 0;

    public void Show()
    {
        _shows++;
        overlay?.SetActive(true);
    }

    /// <summary>Ends one show; extra hides are ignored.</summary>
    public void Hide()
    {
        if (_shows == 0) return;
        _shows--;
        if (_shows == 0) overlay?.SetActive(false);
    }

    /// <summary>Ends every show (a screen being left).</summary>
    public void HideAll()
    {
        _shows = 0;
        overlay?.SetActive(false);
    }

    protected internal override void Awake() => overlay?.SetActive(_shows > 0);
    protected internal override void Start() => overlay?.SetActive(_shows > 0);

    /// <summary>How far the wheel has turned, degrees clockwise from the top, 0..360.</summary>
    public float angle { get; private set; }

    protected internal override void Update()
    {
        if (_shows == 0) return;
        angle = (angle + speed * world.Clock.UnscaledDeltaTime) % 360f;
        if (wheel == null) return;
        // UI rects do not rotate, so the wheel's children (dots round a circle) show the turn: the dot at the
        // angle is brightest and those behind it fade.
        int n = wheel.childCount;
        for (int i = 0; i < n; i++)
        {
            if (wheel.GetChild(i).GetComponent<Graphic>() is not { } g) continue;
            float dotAngle = 360f * i / n;
            float behind = ((angle - dotAngle) % 360f + 360f) % 360f / 360f;
            float a = 1f - 0.8f * behind;
            if (g.color.a != a) g.color = g.color.WithAlpha(a);
        }
    }
}
