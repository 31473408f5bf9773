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
    private int _livesShown = int.MinValue;

    /// <summary>
    /// The shop's title and offer for <paramref name="lives"/> of <paramref name="cap"/>, and whether a refill is
    /// on sale: with every life there, there is nothing to buy.
    /// </summary>
    public static (string Title, string Offer, bool CanBuy) Texts(int lives, int cap)
    {
        if (lives <= 0)
        {
            return ("Out of lives", "Get all your lives back now, or wait for them to refill.", true);
        }

        if (lives < cap)
        {
            return ("More lives", string.Create(CultureInfo.InvariantCulture, $"You have {lives} of {cap} lives. Fill them all up now, or wait for them to refill."), true);
        }

        return ("Lives full", string.Create(CultureInfo.InvariantCulture, $"All {cap} lives are ready, so there is nothing to buy. Go and play!"), false);
    }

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
        _livesShown = int.MinValue;
        Update();
    }

    // The timer writes a new text each second, and a life may come back while the shop is open; the labels take
    // them only when they changed.
    protected override void Update()
    {
        InitScript? economy = InitScript.Instance;
        int cap = economy?.CapOfLife ?? 5;
        int lives = economy is null ? 0 : Math.Clamp(economy.Lifes, 0, cap);
        bool full = lives >= cap;
        if (lives != _livesShown)
        {
            _livesShown = lives;
            (string title, string offer, bool canBuy) = Texts(lives, cap);
            SetText("Image/Title", title);
            SetText("Image/Text", offer);
            if (LevelManager.THIS is not { enableInApps: false })
            {
                node.Find("Image/BuyLife")?.SetActive(canBuy);
            }

            _timerShown = null;
        }

        string text = full ? "" : economy?.timeForReps ?? "";
        if (timer is not null && !string.Equals(text, _timerShown, StringComparison.Ordinal))
        {
            timer.text = text.Trim();
            timer.node.SetActive(text.Length > 0);
            timerCaption?.SetActive(text.Length > 0);
        }

        _timerShown = text;
    }

    private void SetText(string path, string text)
    {
        if (node.Find(path)?.GetComponent<Label>() is { } label)
        {
            label.text = text;
        }
    }
}
