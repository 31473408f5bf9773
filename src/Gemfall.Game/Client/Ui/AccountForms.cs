using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>What the sign-up, login and account windows share: popups, the login store's writes and their form parts.</summary>
internal static class AccountForms
{
    public const string Error = "ERROR";

    /// <summary>Said when a login reply carries tokens that cannot be used: no login was kept.</summary>
    public const string UnusableLoginText = "The server's reply could not be used for a login. Please try again.";

    /// <summary>A sign-up form's save caption and terms box by mode: linking a guest needs no new agreement.</summary>
    public static void ShowRegistrationMode(Label? saveBtnTxt, Node? termsAndConditionsView, bool linking)
    {
        if (saveBtnTxt != null) saveBtnTxt.text = linking ? "LINK ACCOUNT" : "CREATE ACCOUNT";
        termsAndConditionsView?.SetActive(!linking);
    }

    public static void Popup(string heading, string message) => KolvaneUI.Instance?.ShowPopup(heading, message);

    /// <summary>
    /// The address of a page of the tournament server when that server runs on this machine (the local test
    /// server's own pages: withdraw, outbox); null for any other server, or none yet.
    /// </summary>
    public static string? LocalServerPage(string path)
    {
        if (Kolvane.Instance is not { } k) return null;
        try
        {
            string server = k.ServerBaseUrl();
            if (Uri.TryCreate(server, UriKind.Absolute, out var u) && (u.IsLoopback || (System.Net.IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && System.Net.IPAddress.IsLoopback(ip))))
                return server.TrimEnd('/') + path;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException) { }
        return null;
    }

    public static string Text(InputField? field) => field?.text ?? "";

    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static void ReportLoggedIn() => Kolvane.Instance?.ReportUserLoggedIn(Decimal(KolvanePrefs.UserId));

    public static void ReportRegistered() => Kolvane.Instance?.ReportUserRegistered(Decimal(KolvanePrefs.UserId));

    /// <summary>
    /// Keeps the login of a successful reply: tokens first (refused ones keep nothing and say so), then the id and
    /// the picture. False when the reply's tokens were refused, which the caller treats as a failed login.
    /// </summary>
    public static bool StoreLogin(LoginResponseData? data)
    {
        if (data is null || !KolvanePrefs.TryStoreTokens(data.token, data.refresh))
        {
            Popup(Error, UnusableLoginText);
            return false;
        }
        KolvanePrefs.UserId = data.id;
        KolvanePrefs.ProfilePicUrl = data.image ?? "";
        return true;
    }

    /// <summary>Masks or shows a password field; the caption tells what a tap will do next.</summary>
    public static void TogglePassword(InputField? field, Label? caption)
    {
        if (field is null) return;
        field.isPassword = !field.isPassword;
        if (caption != null) caption.text = field.isPassword ? "SHOW" : "HIDE";
        field.SetTextWithoutNotify(field.text);
    }

    /// <summary>
    /// A full-screen window with its panel: over the sky, or over a veil on the window it opens from, where the panel
    /// is opaque so that window's text does not show through its own. Returns the window node and the panel.
    /// </summary>
    public static (Node Window, Node Panel) Frame(ClientLook look, Node parent, string name, float y = 140, float h = 1000, bool sky = true)
    {
        var w = ClientLook.Fill(parent, name);
        if (sky) look.SkyBackdrop(w);
        else ClientLook.Veil(w, "Veil");
        var panel = ClientLook.Box(w, "Panel", 40, y, 640, h);
        if (sky) look.PanelOn(panel);
        else look.DialogPanelOn(panel);
        return (w, panel);
    }

    /// <summary>
    /// A window's title between the panel's corner buttons (back at the left, close at the right), shrunk to fit there
    /// when it is long, so neither button covers its first or last letters.
    /// </summary>
    public static Label WindowTitle(Node panel, string text, float size)
    {
        var title = ClientLook.Title(panel, "Title", text, 112, 30, 416, 80, size);
        title.bestFit = true;
        return title;
    }

    /// <summary>A password field with its SHOW/HIDE button.</summary>
    public static (CustomInput Input, Button Show, Label Caption) PasswordField(ClientLook look, Node parent, string name, string placeholder, float x, float y, float w)
    {
        var input = CustomInput.Build(look, parent, name, placeholder, x, y, w - 130);
        input.textInput!.isPassword = true;
        var show = look.Button(parent, name + "ShowBtn", "SHOW", x + w - 120, y + 4, 120, ClientLook.Pill.Blue, 68, 26);
        return (input, show, show.node.Find("Text")!.GetComponent<Label>()!);
    }

    /// <summary>A small text link.</summary>
    public static Button Link(Node parent, string name, string caption, float x, float y, float w, float h = 50, float size = 26)
    {
        var label = ClientLook.Text(parent, name, caption, x, y, w, h, size, ClientLook.Accent, bold: true);
        label.node.AddComponent<Image>().color = Color.clear;
        label.node.GetComponent<Image>()!.raycastTarget = true;
        return label.node.AddComponent<Button>();
    }

    /// <summary>An agreement check box with its caption.</summary>
    public static Toggle CheckBox(ClientLook look, Node parent, string name, float x, float y)
    {
        var box = ClientLook.Box(parent, name, x, y, 52, 52);
        UiBuild.Image(box, look.SmallPanel, catchesPointer: true);
        var mark = ClientLook.Text(box, "Checkmark", "✓", 0, 0, 52, 52, 40, ClientLook.Accent, bold: true);
        var t = box.AddComponent<Toggle>();
        t.graphic = mark.node;
        t.isOn = false;
        mark.node.SetActive(false);
        return t;
    }

    public static void Show(Node? n, bool shown) => n?.SetActive(shown);

    public static void Show(Behaviour? c, bool shown) => c?.node.SetActive(shown);
}
