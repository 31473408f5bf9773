using Gemfall.Engine;
using Gemfall.Engine.Imaging;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The desktop's photo picker: a sheet where the player drops a picture file on the window or pastes its path.
/// PNG and JPEG are read with the engine's codec and scaled down to the size asked for; cancelling calls nothing.
/// </summary>
public sealed class ImagePicker : Behaviour
{
    public const string HintText = "Drop a PNG or JPEG file on this window, or paste its path below.";
    public const string UnreadableText = "This file could not be read as a PNG or JPEG picture.";

    /// <summary>Larger files are not read at all: no profile photo needs them.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    public Node? sheet;
    public Label? titleTxt, messageTxt;
    public InputField? pathField;

    private Action<Texture, string>? _callback;
    private int _maxSize;

    public bool IsOpen => sheet?.activeSelf ?? false;

    public void PickImage(Action<Texture, string> callback, int maxSize, string title)
    {
        _callback = callback;
        _maxSize = maxSize;
        if (titleTxt != null) titleTxt.text = title;
        if (messageTxt != null) messageTxt.text = HintText;
        pathField?.SetTextWithoutNotify("");
        sheet?.SetActive(true);
        sheet?.SetAsLastSibling();
    }

    public void Cancel()
    {
        _callback = null;
        sheet?.SetActive(false);
    }

    public void OkBtn_OnClick() => Pick(AccountForms.Text(pathField).Trim().Trim('"'));

    /// <summary>Reads the file; a picture goes to the callback and closes the sheet, anything else is said on it.</summary>
    public void Pick(string path)
    {
        if (_callback is null) return;
        var picture = Load(path, _maxSize, world.Services.Images);
        if (picture is null)
        {
            if (messageTxt != null) messageTxt.text = UnreadableText;
            return;
        }
        var callback = _callback;
        Cancel();
        callback(picture, path);
    }

    /// <summary>The picture in the file, no larger than <paramref name="maxSize"/> either way, or null when it is none.</summary>
    public static Texture? Load(string path, int maxSize, IImageCodec codec)
    {
        try
        {
            if (path.Length == 0 || !File.Exists(path) || new FileInfo(path).Length > MaxFileBytes) return null;
            var picture = codec.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
            return maxSize > 0 ? PictureScaling.FitWithin(picture, maxSize, maxSize) : picture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ImageDecodeException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Picked file is unreadable: " + e.GetType().Name);
            return null;
        }
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var drops = world.Input.DroppedFiles;
        if (drops.Count > 0) Pick(drops[0]);
    }

    /// <summary>The sheet over <paramref name="window"/>, closed.</summary>
    public static ImagePicker Build(Node window, ClientLook look)
    {
        var picker = window.AddComponent<ImagePicker>();
        var sheet = ClientLook.Veil(window, "ImagePickerSheet");
        var panel = ClientLook.Box(sheet, "Panel", 50, 380, 620, 520);
        // Opaque: the account window's buttons would show through the sheet's text.
        look.DialogPanelOn(panel);
        picker.sheet = sheet;
        picker.titleTxt = ClientLook.Title(panel, "Title", "", 30, 30, 560, 70, 40);
        picker.messageTxt = ClientLook.Text(panel, "Message", HintText, 40, 110, 540, 110, 28, ClientLook.SoftInk);
        picker.messageTxt.wrap = true;
        picker.pathField = look.Field(panel, "PathField", "Path of the picture file", 40, 240, 540);
        picker.pathField.fontSize = 26;
        look.Button(panel, "OkBtn", "Use this file", 40, 360, 300, ClientLook.Pill.Orange, 84, 30).onClick.AddListener(picker.OkBtn_OnClick);
        look.Button(panel, "CancelBtn", "Cancel", 360, 360, 220, ClientLook.Pill.Blue, 84, 30).onClick.AddListener(picker.Cancel);
        sheet.SetActive(false);
        return picker;
    }
}
