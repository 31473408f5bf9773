/*
 * Holds the e-mail and the phone form of account creation as two tabs, for new accounts and for
 * linking alike. Build makes the frame and both forms and hands them this window, from which the
 * phone form reads IsLinking and its agreement box. The WindowModeSet event of LandingScreenUI
 * brings both flags to SetMode; ShowSections turns IsEmail into one active section and one
 * selected tab, and OnShown also sets the title and refreshes the forms. The remaining handlers
 * lead to other windows or open a link.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Creating (or linking) an account by e-mail or by phone, with the agreement to the terms.</summary>
public sealed class RegistrationWindowUI : KolvaneWindowUI
{
    public const string TermsOfUse = "TERMS_OF_USE";
    public const string PrivacyPolicy = "PRIVACY_POLICY";

    /// <summary>Where the learn-more button leads (a setting).</summary>
    public static string LearnMoreUrl = "https://kolvane.example";

    public bool IsEmail = true;
    public bool IsLinking;

    public Label? titleTxt;
    public Node? emailSection, phoneSection;
    public Toggle? agreementCheckboxEmail, agreementCheckboxPhone;
    public RegistrationEmailUI? emailForm;
    public RegistrationPhoneUI? phoneForm;
    public CustomButton? emailTab, phoneTab;

    /// <summary>
    /// A missing box counts as not accepted, so a form that was not wired up blocks a new sign-up
    /// instead of letting it through without consent.
    /// </summary>
    public bool IsAgreementAcceptedEmail => agreementCheckboxEmail?.isOn ?? false;
    public bool IsAgreementAcceptedPhone => agreementCheckboxPhone?.isOn ?? false;

    protected override void Awake()
    {
        base.Awake();
        ShowSections();
    }

    public void SetMode(bool isEmail, bool isLinking)
    {
        IsEmail = isEmail;
        IsLinking = isLinking;
        // While the window is hidden, storing the flags is enough, because OnShown applies them at
        // the next showing. A window already on screen gets no such call, so it is made here.
        if (node.activeInHierarchy) OnShown();
    }

    protected override void OnShown()
    {
        ShowSections();
        if (titleTxt != null) titleTxt.text = IsLinking ? "Link your account" : "Create your account";
        // Both forms are refreshed, the hidden one too, because a later tab click runs
        // ShowSections alone and not OnShown.
        emailForm?.Refresh();
        phoneForm?.Refresh();
    }

    private void ShowSections()
    {
        // Switching a section off and on again is its showing: the e-mail form empties its fields then.
        emailSection?.SetActive(IsEmail);
        phoneSection?.SetActive(!IsEmail);
        if (IsEmail) { emailTab?.SelectBtn(); phoneTab?.DeselectBtn(); }
        else { phoneTab?.SelectBtn(); emailTab?.DeselectBtn(); }
    }

    public void EmailBtn_OnClick()
    {
        // Changing tabs touches IsEmail alone: IsLinking and the title stay as SetMode and OnShown
        // left them.
        IsEmail = true;
        ShowSections();
    }

    public void PhoneBtn_OnClick()
    {
        IsEmail = false;
        ShowSections();
    }

    public void TermsOfUseBtn_OnClick() => UI?.ShowTermsOfUseOrPrivacyWindow(TermsOfUse, isSignup: true);

    public void PrivacyPolicyBtn_OnClick() => UI?.ShowTermsOfUseOrPrivacyWindow(PrivacyPolicy, isSignup: true);

    public void LearnMoreBtn_OnClick() => world.Services.Urls.OpenURL(LearnMoreUrl);

    /// <summary>
    /// The linking flag goes back with the player, so that someone who came to link an account is
    /// not returned as a new one.
    /// </summary>
    public void BackBtn_OnClick() => UI?.ShowLandingWindow(IsLogin: false, IsLinking);

    public override void Back() => BackBtn_OnClick();

    public void LoginBtn_OnClickEmail() => UI?.ShowLoginWindow(isEmail: true);

    public void LoginBtn_OnClickPhone() => UI?.ShowLoginWindow(isEmail: false);

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(RegistrationWindowUI), 120, 1060);
        var ui = w.AddComponent<RegistrationWindowUI>();
        ui.titleTxt = AccountForms.WindowTitle(panel, "Create your account", 44);
        look.BackButton(panel).onClick.AddListener(ui.BackBtn_OnClick);
        ui.emailTab = LoginWindowUI.Tab(panel, "EmailBtn", "Email", 60, ui.EmailBtn_OnClick);
        ui.phoneTab = LoginWindowUI.Tab(panel, "PhoneBtn", "Phone", 340, ui.PhoneBtn_OnClick);

        var email = ClientLook.Box(panel, "EmailSection", 0, 200, 640, 840);
        ui.emailSection = email;
        // The form gets the window itself and not the flags, since these change with each SetMode
        // after Build is done.
        ui.emailForm = RegistrationEmailUI.Build(email, look, ui);
        var phone = ClientLook.Box(panel, "PhoneSection", 0, 200, 640, 840);
        ui.phoneSection = phone;
        ui.phoneForm = RegistrationPhoneUI.Build(phone, look, ui);
        // Must follow the tabs and both sections: while those fields are null the calls in
        // ShowSections do nothing, and both sections would be left as they were created. IsEmail
        // starts true, so the e-mail form comes first.
        ui.ShowSections();
        // Here the first flag chooses e-mail or phone and the second linking or new, in the order
        // SetMode takes them.
        parent.GetComponent<LandingScreenUI>()!.WindowModeSet += (window, a, b) =>
        {
            if (window == "registrationWindow") ui.SetMode(a, b);
        };
        return w;
    }

    /// <summary>The terms view of a form: the agreement box and the two links.</summary>
    internal static (Node View, Toggle Box) TermsView(ClientLook look, Node section, RegistrationWindowUI main, float y)
    {
        var view = ClientLook.Box(section, "TermsAndConditionsView", 40, y, 560, 140);
        var box = AccountForms.CheckBox(look, view, "AgreementCheckbox", 0, 10);
        ClientLook.Text(view, "AgreementText", "I agree to the Kolvane", 64, 10, 490, 52, 26, ClientLook.SoftInk, TextAnchor.MiddleLeft);
        AccountForms.Link(view, "TermsOfUseBtn", "Terms of Use", 64, 70, 220).onClick.AddListener(main.TermsOfUseBtn_OnClick);
        AccountForms.Link(view, "PrivacyPolicyBtn", "Privacy Policy", 300, 70, 240).onClick.AddListener(main.PrivacyPolicyBtn_OnClick);
        // The box is returned and not stored: the caller has to put it into the window's field for
        // its form, as RegistrationPhoneUI.Build does, or the agreement reads as not given.
        return (view, box);
    }
}
