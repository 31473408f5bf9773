using System.Collections;
using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// Days, hours, minutes and seconds left, counted down in real time. It leaves the game's time scale alone, so a
/// paused level under the client stays paused.
/// </summary>
public sealed class CountdownTimer : Behaviour
{
    public Label? daysTextLabel;
    public Label? hoursTextLabel;
    public Label? minutesTextLabel;
    public Label? secondsTextLabel;
    public RoutineHandle? counter;
    public int secondsRemaining;

    private int _shown = -1;

    public void Init(int secondsRemaining, bool purpleBackground = false)
    {
        this.secondsRemaining = secondsRemaining;
        foreach (var l in new[] { daysTextLabel, hoursTextLabel, minutesTextLabel, secondsTextLabel })
            if (l != null) l.text = "";
        _shown = -1;
        counter?.Stop();
        counter = isActiveAndEnabled ? StartCoroutine(Count()) : null;
    }

    protected override void OnEnable()
    {
        if (secondsRemaining > 0 && counter is not { IsRunning: true }) counter = StartCoroutine(Count());
    }

    private IEnumerator Count()
    {
        while (secondsRemaining > 0)
        {
            yield return Wait.RealSeconds(1f);
            secondsRemaining--;
        }
    }

    public static string ToDoubleDigits(int n)
    {
        string s = n.ToString(CultureInfo.InvariantCulture);
        return s.Length == 1 ? "0" + s : s;
    }

    /// <summary>The four texts for <paramref name="s"/> seconds; the seconds have no leading zero.</summary>
    public static (string Days, string Hours, string Minutes, string Seconds) Texts(int s)
    {
        string d = "00", h = "00", m = "00";
        if (s >= 86400) { d = ToDoubleDigits(s / 86400); s %= 86400; }
        if (s >= 3600) { h = ToDoubleDigits(s / 3600); s %= 3600; }
        if (s >= 60) { m = ToDoubleDigits(s / 60); s %= 60; }
        return (d, h, m, Math.Max(0, s).ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        // Rebuilt only when the count changed: the same texts every frame would cost a layout each.
        if (_shown == secondsRemaining) return;
        _shown = secondsRemaining;
        var (d, h, m, s) = Texts(secondsRemaining);
        if (daysTextLabel != null) daysTextLabel.text = d;
        if (hoursTextLabel != null) hoursTextLabel.text = h;
        if (minutesTextLabel != null) minutesTextLabel.text = m;
        if (secondsTextLabel != null) secondsTextLabel.text = s;
    }
}
