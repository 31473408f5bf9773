using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Meta;

/// <summary>
/// The life shop's price (all lives back for <see cref="CostIfRefill"/> gems, shown on its buy button) and the
/// refill timer's text, as the economy's life timer last wrote it.
/// </summary>
public sealed class LifeShop : Behaviour
{
    /// <summary>Gems for refilling every life.</summary>
    public int CostIfRefill = 12;

    /// <summary>The label that shows the time to the next life.</summary>
    public Label? timer;

    /// <summary>The caption over the timer, shown only while the timer has something to say.</summary>
    public Node? timerCaption;

    private string? _timerShown;

    protected override void OnEnable()
    {
        if (node.Find("Image/BuyLife/Price")?.GetComponent<Label>() is { } price)
        {
            price.text = CostIfRefill.ToString(CultureInfo.InvariantCulture);
        }

        if (LevelManager.THIS is { enableInApps: false })
        {
            node.Find("Image/BuyLife")?.SetActive(false);
        }

        _timerShown = null;
        Update();
    }

    // The timer writes a new text each second; the label takes it only when it changed.
    protected override void Update()
    {
        string text = InitScript.Instance?.timeForReps ?? "";
        if (timer is not null && !string.Equals(text, _timerShown, StringComparison.Ordinal))
        {
            timer.text = text.Trim();
            timerCaption?.SetActive(text.Length > 0);
        }

        _timerShown = text;
    }
}
