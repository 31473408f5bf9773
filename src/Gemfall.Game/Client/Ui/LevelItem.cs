/*
 * Builds and fills one row of the tournament list. Build lays out the panel, labels and buttons
 * under a parent with empty texts, and SetValues then writes the title and fee and hooks up the
 * play button. The info button gets no listener here, so the caller adds its own.
 */
using System.Globalization;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>A row of the tournament list: its name, its fee and the button that enters it.</summary>
public sealed class LevelItem : Behaviour
{
    public Label? titleTxt;
    public Label? tokensTxt;
    public Button? selectBtn;
    /// <summary>Opens the tournament's own window (its rules, leaderboard and scores).</summary>
    public Button? infoBtn;

    /// <summary>
    /// Call it once per row: the action is added to the button's listeners, so after a second call
    /// one click would run both actions. Missing labels or buttons are skipped.
    /// </summary>
    public void SetValues(string title, float tokensRequired, Action selectBtnAction)
    {
        if (titleTxt != null) titleTxt.text = title;
        // The invariant culture keeps a fee of 2.5 as "2.5" on a device that writes decimals with
        // a comma.
        if (tokensTxt != null) tokensTxt.text = tokensRequired.ToString(CultureInfo.InvariantCulture);
        selectBtn?.onClick.AddListener(selectBtnAction);
    }

    public static LevelItem Build(Node parent, ClientLook look, string name)
    {
        var row = UiBuild.Node(parent, name, new Vector2(600, 130), Vector2.Zero);
        UiBuild.Image(row, look.SmallPanel);
        var item = row.AddComponent<LevelItem>();
        item.infoBtn = look.Button(row, "InfoBtn", "i", 18, 33, 64, ClientLook.Pill.Blue, 64, 34);
        item.titleTxt = ClientLook.Text(row, "Title", "", 96, 10, 280, 110, 32, ClientLook.Ink, TextAnchor.MiddleLeft, bold: true);
        item.titleTxt.wrap = true;
        var fee = ClientLook.Text(row, "Tokens", "", 410, 10, 90, 110, 32, ClientLook.Gold, TextAnchor.MiddleLeft, bold: true);
        look.TokenIconFor(fee, 36);
        item.tokensTxt = fee;
        item.selectBtn = look.Button(row, "SelectBtn", "Play", 500, 30, 90, ClientLook.Pill.Orange, 70, 30);
        return item;
    }
}
