/*
 * Switches the login window between its e-mail and phone forms. IsEmail holds the choice, and
 * ShowSections alone turns it into visible sections and tab marks, so each change of the flag must
 * be followed by that call. The choice comes from the tabs or, through LandingScreenUI's
 * WindowModeSet event, from whoever opens the window.
 */
using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>Logging back in on this device: by e-mail and password, or by phone with a code.</summary>
public sealed class LoginWindowUI : KolvaneWindowUI
{
    public bool IsEmail = true;
    public Node? emailSection, phoneSection;
    public CustomButton? emailTab, phoneTab;

    protected override void Awake()
    {
        base.Awake();
        ShowSections();
    }

    public void SetMode(bool isEmail)
    {
        IsEmail = isEmail;
        // A hidden window only remembers the mode; OnShown applies it when the window appears.
        if (node.activeInHierarchy) ShowSections();
    }

    protected override void OnShown() => ShowSections();

    /// <summary>
    /// Exactly one section is active at a time. Switching a section on also runs its form's
    /// OnEnable, which empties the typed text.
    /// </summary>
    private void ShowSections()
    {
        emailSection?.SetActive(IsEmail);
        phoneSection?.SetActive(!IsEmail);
        if (IsEmail) { emailTab?.SelectBtn(); phoneTab?.DeselectBtn(); }
        else { phoneTab?.SelectBtn(); emailTab?.DeselectBtn(); }
    }

    public void EmailBtn_OnClick() { IsEmail = true; ShowSections(); }

    public void PhoneBtn_OnClick() { IsEmail = false; ShowSections(); }

    public void BackBtn_OnClick() => Screen?.ShowLandingWindow(isLogin: true, isLinking: false);

    public override void Back() => BackBtn_OnClick();

    /// <summary>
    /// Looks only at the direct parent, so the window has to sit right under the landing screen's
    /// node.
    /// </summary>
    private LandingScreenUI? Screen => node.parent?.GetComponent<LandingScreenUI>();

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(LoginWindowUI), 160, 960);
        var ui = w.AddComponent<LoginWindowUI>();
        AccountForms.WindowTitle(panel, "Log in", 46);
        look.BackButton(panel).onClick.AddListener(ui.BackBtn_OnClick);
        ui.emailTab = Tab(panel, "EmailBtn", "Email", 60, ui.EmailBtn_OnClick);
        ui.phoneTab = Tab(panel, "PhoneBtn", "Phone", 340, ui.PhoneBtn_OnClick);
        var email = ClientLook.Box(panel, "EmailSection", 0, 200, 640, 740);
        ui.emailSection = email;
        LoginEmailUI.Build(email, look);
        var phone = ClientLook.Box(panel, "PhoneSection", 0, 200, 640, 740);
        ui.phoneSection = phone;
        LoginPhoneUI.Build(phone, look);
        ui.ShowSections();
        // The parent must already carry LandingScreenUI when this runs, or Build fails here. The
        // event serves several windows by name, so other names are ignored, as is the second flag.
        parent.GetComponent<LandingScreenUI>()!.WindowModeSet += (window, a, _) =>
        {
            if (window == "loginWindow") ui.SetMode(a);
        };
        return w;
    }

    internal static CustomButton Tab(Node panel, string name, string caption, float x, Action onClick)
    {
        var label = ClientLook.Text(panel, name, caption, x, 120, 240, 60, 34, bold: true);
        // A fully transparent image that still takes raycasts makes the whole 240 by 60 area
        // clickable, not just the caption.
        label.node.AddComponent<Image>().color = Color.clear;
        label.node.GetComponent<Image>()!.raycastTarget = true;
        label.node.AddComponent<Button>().onClick.AddListener(onClick);
        // Centred under the caption: 40 on each side of 160 makes the tab's width of 240.
        var underline = ClientLook.Box(label.node, "Underline", 40, 56, 160, 4);
        underline.AddComponent<Image>().color = ClientLook.Accent;
        var tab = label.node.AddComponent<CustomButton>();
        tab.btnTxt = label;
        tab.underline = underline;
        return tab;
    }
}
