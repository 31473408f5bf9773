using System.Numerics;

namespace Gemfall.Engine;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; the check graphic's node is shown while on.</summary>
public sealed class Toggle : Behaviour, IPointerHandler
{
    private bool _isOn;
    public bool interactable = true;
    /// <summary>Shown while on, hidden while off.</summary>
    public Node? graphic;
    public string? clickSound;
    public UiEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Show();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Show();
    }

    protected internal override void Awake() => Show();
    protected internal override void Start() => Show();

    public void OnPointerClick(Vector2 p)
    {
        if (!interactable || !isActiveAndEnabled) return;
        if (clickSound != null) world.Services.Audio.PlaySound(clickSound);
        isOn = !isOn;
    }

    private void Show() => graphic?.SetActive(_isOn);
}
