using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// Stands in for a window that is not in this build yet, so a button that leads to it never opens an empty
/// overlay: a titled panel that says so, and a way back.
/// </summary>
public sealed class PlaceholderWindowUI : KolvaneWindowUI
{
    public const string NotYetText = "This part of the tournaments is not available in this version yet.";

    public Action? back;

    public override void Back()
    {
        if (back != null) back();
        else node.SetActive(false);
    }

    public static Node Build(ClientLook look, Node parent, string name, string title, Action? back, bool sky = true)
    {
        var w = ClientLook.Fill(parent, name);
        if (sky) look.SkyBackdrop(w);
        else ClientLook.Veil(w, "Veil");
        var panel = ClientLook.Box(w, "Panel", 60, 420, 600, 440);
        look.DialogPanelOn(panel);
        ClientLook.Title(panel, "Title", title, 30, 30, 540, 80, 46);
        ClientLook.Text(panel, "Message", NotYetText, 40, 130, 520, 160, 32, ClientLook.SoftInk, fit: false);
        var ui = w.AddComponent<PlaceholderWindowUI>();
        ui.back = back;
        look.Button(panel, "BackBtn", "Back", 140, 320, 320).onClick.AddListener(ui.Back);
        return w;
    }
}
