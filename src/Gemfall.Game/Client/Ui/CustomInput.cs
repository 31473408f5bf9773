using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>A decorated text field: lit once edited, with a valid mark and its own small busy indicator.</summary>
public sealed class CustomInput : Behaviour
{
    public Node? highlightedImage;
    public Node? unhighlightedImage;
    public Node? isValidImage;
    public InputField? textInput;
    public LoadingBar? isVerifying;

    protected override void Awake()
    {
        textInput ??= node.GetComponentInChildren<InputField>(includeInactive: true);
        textInput?.onValueChanged.AddListener(onTextInputChange);
    }

    public void onTextInputChange(string _)
    {
        highlightedImage?.SetActive(true);
        unhighlightedImage?.SetActive(false);
    }

    /// <summary>A field of the given look: the dark box, a teal rim once edited, a check mark for a valid entry.</summary>
    public static CustomInput Build(ClientLook look, Node parent, string name, string placeholder, float x, float y, float w, float h = 76)
    {
        var box = ClientLook.Box(parent, name, x, y, w, h);
        var unlit = ClientLook.Fill(box, "Unhighlighted");
        Presentation.Ui.UiBuild.Image(unlit, look.SmallPanel);
        var lit = ClientLook.Fill(box, "Highlighted", -3, -3, -3, -3);
        Presentation.Ui.UiBuild.Image(lit, look.SmallPanel).color = ClientLook.Accent;
        lit.SetActive(false);
        var field = look.Field(box, "Field", placeholder, 0, 0, w - 60, h);
        field.node.GetComponent<Image>()!.color = Color.clear;
        var valid = ClientLook.Text(box, "IsValid", "✓", w - 58, 0, 50, h, 44, ClientLook.Accent, bold: true);
        valid.node.SetActive(false);
        var input = box.AddComponent<CustomInput>();
        input.highlightedImage = lit;
        input.unhighlightedImage = unlit;
        input.isValidImage = valid.node;
        input.textInput = field;
        return input;
    }
}
