using System.Collections;
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// The small goal picture on a marker. When shown it reads its level's file (the level number comes from the
/// marker's name, "Level12" → 12) and shows the picture of the level's goal, or the clock for a timed level.
/// </summary>
public sealed class MapTargetIcon : Behaviour
{
    public int num;

    /// <summary>Pictures for the goals SCORE, COLLECT, INGREDIENT, BLOCKS, then one for a time-limited level.</summary>
    public Sprite?[] targetSprite = new Sprite?[5];

    public Target tar;
    public LIMIT limitType;

    /// <summary>Seconds between reading the file and showing the picture.</summary>
    public float Delay = 0.1f;

    private System.Numerics.Vector2 _fullScale;
    private bool _scaleTaken;

    protected override void OnEnable()
    {
        if (!_scaleTaken)
        {
            _fullScale = node.localScale;
            _scaleTaken = true;
        }
        node.localScale = _fullScale;
        StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (!TryNumber(node.parent?.name, out num)) yield break;
        LoadLevel(num);
        yield return Wait.Seconds(Delay);
        var picture = PictureFor(tar, limitType);
        if (renderer == null) yield break;
        renderer.sprite = picture;
        if (picture != null)
        {
            // The badge pops in rather than appearing.
            node.localScale = _fullScale * 0.4f;
            Tween.Scale(node, _fullScale, 0.25f, Ease.OutBack);
        }
    }

    /// <summary>Reads the goal and the limit type from "Levels/N"; a missing level leaves both as they were.</summary>
    public void LoadLevel(int number)
    {
        string? text = world.Services.Resources.LoadText("Levels/" + number.ToString(CultureInfo.InvariantCulture));
        if (text == null) return;
        // The board's own reader, on a definition of its own: no board, no world state touched.
        var reader = new LevelManager { target = tar, limitType = limitType };
        reader.ProcessGameDataFromString(text);
        tar = reader.target;
        limitType = reader.limitType;
    }

    /// <summary>The clock for a timed level whatever its goal; otherwise the goal's picture.</summary>
    public Sprite? PictureFor(Target target, LIMIT limit)
    {
        int index = limit == LIMIT.TIME ? 4 : (int)target;
        return index >= 0 && index < targetSprite.Length ? targetSprite[index] : null;
    }

    /// <summary>The level number in a marker name: every "Level" removed, the rest an integer.</summary>
    public static bool TryNumber(string? markerName, out int number)
    {
        number = 0;
        if (markerName == null) return false;
        return int.TryParse(markerName.Replace("Level", "", StringComparison.Ordinal).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
    }
}
