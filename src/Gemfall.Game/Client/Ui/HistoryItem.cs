/*
 * Makes one row of a score list on a tinted strip: Build creates the row with four empty labels,
 * and SetValues later writes ready-made strings into them, so any formatting is up to the caller.
 */
using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>One past score: position, tournament, date and score.</summary>
public sealed class HistoryItem : Behaviour
{
    public Label? scoreTxt;
    public Label? positionTxt;
    public Label? dateTxt;
    public Label? trounamentNameTxt;

    public void SetValues(string score, string position, string date, string tournamentName)
    {
        if (scoreTxt != null) scoreTxt.text = score;
        if (positionTxt != null) positionTxt.text = position;
        if (dateTxt != null) dateTxt.text = date;
        if (trounamentNameTxt != null) trounamentNameTxt.text = tournamentName;
    }

    public static HistoryItem Build(Node parent, string name, float width, float height = 84)
    {
        var row = ClientLook.Centred(ClientLook.Box(parent, name, 0, 0, width, height));
        row.AddComponent<Image>().color = ClientLook.RowTint;
        var item = row.AddComponent<HistoryItem>();
        item.positionTxt = ClientLook.Text(row, "Position", "", 8, 0, 60, height, 30, ClientLook.Gold, bold: true);
        // Name and date run from 80 to width - 200 and the score starts at width - 190, which
        // leaves a gap of 10: at width 600, 80 to 400 and 410 to 580. The width must be above 280.
        item.trounamentNameTxt = ClientLook.Text(row, "TournamentName", "", 80, 6, width - 280, 40, 28, align: TextAnchor.MiddleLeft);
        item.dateTxt = ClientLook.Text(row, "Date", "", 80, 44, width - 280, 34, 22, ClientLook.SoftInk, TextAnchor.MiddleLeft);
        item.scoreTxt = ClientLook.Text(row, "Score", "", width - 190, 0, 170, height, 32, bold: true, align: TextAnchor.MiddleRight);
        return item;
    }
}
