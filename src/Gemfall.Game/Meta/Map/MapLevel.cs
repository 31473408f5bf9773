using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// One level marker on the map: its stone, the lock of a closed level, its stars (three single stars or one
/// plaque per count), its number and goal icon. The marker reacts to the pointer only while the map allows it.
/// </summary>
public sealed class MapLevel : Behaviour
{
    public int Number;
    public bool IsLocked;
    public int StarsCount;

    /// <summary>Lock overlay, shown exactly when the level is locked.</summary>
    public Node? Lock;

    /// <summary>Where the character stands at this level, in the map's units.</summary>
    public Vector3 PathPivot;

    /// <summary>Scene to switch to when the character reaches this level; empty for none.</summary>
    public string SceneName = "";

    public Node? StarsHoster;
    public Node? Star1;
    public Node? Star2;
    public Node? Star3;
    public Node? SolidStarsHoster;
    public Node? SolidStars0;
    public Node? SolidStars1;
    public Node? SolidStars2;
    public Node? SolidStars3;

    public float OverScale = 1.08f;
    public float ClickScale = 0.92f;

    // Look of the stone: open and closed levels differ in colour as well as by the lock.
    internal SpriteRenderer? Stone;
    internal Sprite? OpenSprite;
    internal Sprite? LockedSprite;
    internal Node? NumberHoster;
    internal Node? StarSlots;
    internal SpriteRenderer? TargetIcon;

    /// <summary>The stones of the path leading up to this level: lit once the level is open.</summary>
    internal readonly List<SpriteRenderer> PathIn = new();

    private Vector2 _originalScale = Vector2.One;
    private bool _isScaled;
    private bool _scaleTaken;
    private RoutineHandle? _shake;

    protected override void Awake() => TakeOriginalScale();

    protected override void OnDisable() => ResetScale();

    private void TakeOriginalScale()
    {
        if (_scaleTaken) return;
        _originalScale = node.localScale;
        _scaleTaken = true;
    }

    /// <summary>The colour of a locked level's number: readable, but plainly not open.</summary>
    public static readonly Color LockedNumber = new(0.72f, 0.7f, 0.86f, 1f);

    /// <summary>Shows <paramref name="starsCount"/> stars and the lock when <paramref name="isLocked"/>.</summary>
    public void UpdateState(int starsCount, bool isLocked)
    {
        StarsCount = starsCount;
        UpdateStars(starsCount);
        IsLocked = isLocked;
        Lock?.SetActive(isLocked);
        if (Stone != null) Stone.sprite = isLocked ? LockedSprite ?? Stone.sprite : OpenSprite ?? Stone.sprite;
        // A locked level still says which it is: its number, dimmed, beside a small lock.
        NumberHoster?.SetActive(true);
        if (NumberHoster?.GetComponentInChildren<Label>(true) is { } number)
        {
            number.color = isLocked ? LockedNumber : Color.white;
        }
        // Empty star places only mean something on a level the player can reach.
        StarSlots?.SetActive(!isLocked);
        var stone = isLocked ? MapArt.Instance.StoneDim : MapArt.Instance.StoneLit;
        foreach (var s in PathIn) s.sprite = stone;
        if (TargetIcon != null) TargetIcon.color = isLocked ? new Color(0.55f, 0.5f, 0.7f, 0.7f) : Color.white;
    }

    public void UpdateStars(int starsCount)
    {
        Star1?.SetActive(starsCount > 0);
        Star2?.SetActive(starsCount > 1);
        Star3?.SetActive(starsCount > 2);
        SolidStars0?.SetActive(starsCount == 0);
        SolidStars1?.SetActive(starsCount == 1);
        SolidStars2?.SetActive(starsCount == 2);
        SolidStars3?.SetActive(starsCount == 3);
    }

    public void UpdateStarsType(StarsType starsType)
    {
        StarsHoster?.SetActive(starsType == StarsType.Separated);
        SolidStarsHoster?.SetActive(starsType == StarsType.Solid);
    }

    /// <summary>Scales the marker to <paramref name="scale"/> times its own size.</summary>
    public void Scale(float scale)
    {
        TakeOriginalScale();
        node.localScale = _originalScale * scale;
        _isScaled = true;
    }

    public void ResetScale()
    {
        if (!_isScaled) return;
        node.localScale = _originalScale;
        _isScaled = false;
    }

    /// <summary>The pointer came over the marker.</summary>
    public void OnMouseEnter()
    {
        if (!LevelsMap.GetIsClickEnabled()) return;
        Scale(OverScale);
    }

    /// <summary>The pointer was pressed on the marker.</summary>
    public void OnMouseDown()
    {
        if (!LevelsMap.GetIsClickEnabled()) return;
        Scale(ClickScale);
    }

    /// <summary>The pointer left the marker (or the press turned into a drag of the map).</summary>
    public void OnMouseExit()
    {
        if (!LevelsMap.GetIsClickEnabled()) return;
        ResetScale();
    }

    /// <summary>The pointer was released over the marker it was pressed on.</summary>
    public void OnMouseUpAsButton()
    {
        if (!LevelsMap.GetIsClickEnabled()) return;
        ResetScale();
        PlayTapFeedback();
        LevelsMap.OnLevelSelected(Number);
    }

    // An open level answers with a chime and a little bounce, a closed one with a thud and a shake of its lock.
    private void PlayTapFeedback()
    {
        var audio = world.Services.Audio;
        audio.PlaySound(IsLocked ? MapSounds.Locked : MapSounds.Select);
        if (_shake is { IsRunning: true }) return;
        _shake = StartCoroutine(IsLocked ? Shake() : Bounce());
    }

    private System.Collections.IEnumerator Bounce()
    {
        var tween = Tween.Scale(node, _originalScale * 1.15f, 0.08f, Ease.OutQuad);
        yield return tween.WaitForCompletion();
        tween = Tween.Scale(node, _originalScale, 0.18f, Ease.OutBack);
        yield return tween.WaitForCompletion();
    }

    private System.Collections.IEnumerator Shake()
    {
        var target = Lock ?? node;
        float[] angles = { 14f, -12f, 8f, -5f, 0f };
        foreach (float a in angles)
        {
            var tween = Tween.Rotate(target, a, 0.05f, Ease.OutQuad);
            yield return tween.WaitForCompletion();
        }
    }
}
