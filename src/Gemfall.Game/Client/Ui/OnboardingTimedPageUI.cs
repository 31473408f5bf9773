/*
 * Runs the tutorial pages that advance by themselves and builds their common layout. Showing a
 * page starts its countdown, and both the countdown and the Next button end in NextBtn_OnClick,
 * which each subclass points at the following page. Build takes texts and picture from the Pages
 * table by index, so the index passed for a subclass has to match its place in the tour.
 */
using System.Collections;
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// A tutorial page that moves on after seven seconds or when next is tapped. The countdown belongs to the page,
/// so showing another page ends it and an early tap moves on once.
/// </summary>
public abstract class OnboardingTimedPageUI : KolvaneWindowUI
{
    public float currCountdownValue;

    protected override void OnShown() => StartCoroutine(Countdown());

    private IEnumerator Countdown()
    {
        // Restarts at the full time whenever the page is shown. With 7 it logs 7 down to 1, waits
        // one second after each, and moves on when the value reaches 0.
        currCountdownValue = OnboardingTutorialStartUI.PageSeconds;
        while (currCountdownValue > 0)
        {
            Log.Info("Countdown: " + currCountdownValue.ToString(CultureInfo.InvariantCulture));
            yield return Wait.RealSeconds(1f);
            currCountdownValue--;
        }
        NextBtn_OnClick();
    }

    public abstract void NextBtn_OnClick();

    /// <summary>
    /// The page keeps no reference to its screen, so it looks the screen up among its parents.
    /// </summary>
    public override void Back() => node.GetComponentInParent<OnboardingTutorialScreenUI>()?.CloseOnboardingBtn_OnClick();

    /// <summary>
    /// Kept in tour order, since the position also gives the step number. Build ignores Name and
    /// names the node after the page's type.
    /// </summary>
    internal static readonly (string Name, string Title, string Text, int Gem)[] Pages =
    [
        ("HowKolvaneTutorialWindow", "How it works", "Pick a tournament in the lobby, play its level and post your score. Everyone in a tournament plays the same board.", 4),
        ("PrizesKolvaneTutorialWindow", "Win prizes", "The best scores share the tournament's prize in tokens, paid out when it ends.", 2),
        ("BoosterKolvaneTutorialWindow", "Boost your chance", "Boosters bought before a match help you to a higher score: every move counts.", 3),
        ("LeaderboardKolvaneTutorialWindow", "Check the leaderboard", "Watch your rank on each tournament's leaderboard while it runs.", 5),
        ("FreeTokensKolvaneTutorialWindow", "Free tokens", "Earn free tokens for the paid tournaments by watching videos and completing offers.", 0),
    ];

    internal static void CloseButton(ClientLook look, Node window, OnboardingTutorialScreenUI screen) =>
        look.Button(window, "CloseOnboardingBtn", "✕", 612, 24, 84, ClientLook.Pill.Blue, 84, 44).onClick.AddListener(screen.CloseOnboardingBtn_OnClick);

    /// <summary>Page <paramref name="index"/> of the tour: a gem, its title, a few lines and next.</summary>
    public static Node Build<T>(ClientLook look, Node parent, int index) where T : OnboardingTimedPageUI, new()
    {
        // Valid indexes are 0 to 4; any other throws here, before a node is created. Index 2 gives
        // the boosters text and the step "3 / 6".
        var (_, title, text, gem) = Pages[index];
        var w = ClientLook.Fill(parent, typeof(T).Name);
        look.SkyBackdrop(w);
        var ui = w.AddComponent<T>();
        // Only the parent node itself is checked, not its ancestors; without the screen component
        // there, the page gets no close button.
        if (parent.GetComponent<OnboardingTutorialScreenUI>() is { } screen) CloseButton(look, w, screen);
        ClientLook.Text(w, "Step", $"{index + 1} / 6", 260, 40, 200, 50, 30, ClientLook.Accent, bold: true);
        UiBuild.Image(ClientLook.Box(w, "Picture", 260, 190, 200, 200), look.Gem(gem));
        ClientLook.Title(w, "Title", title, 40, 440, 640, 100, 58);
        var panel = ClientLook.Box(w, "Panel", 60, 570, 600, 260);
        look.PanelOn(panel);
        ClientLook.Text(panel, "Text", text, 36, 30, 528, 200, 36);
        look.Button(w, "NextBtn", "Next", 160, 900, 400, ClientLook.Pill.Orange, 100, 46).onClick.AddListener(ui.NextBtn_OnClick);
        return w;
    }
}
