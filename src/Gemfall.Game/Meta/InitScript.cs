using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Board;

namespace Gemfall.Game.Meta;

/// <summary>
/// The player's economy: lives, gems, owned boosters and the ad schedule by level status. Lives for the whole
/// run; reached through <see cref="Instance"/>. This holds what a level's flow needs; the life refill timer, the
/// shops and the rewards come with the meta screens.
/// </summary>
public sealed class InitScript : SingletonBehaviour<InitScript>
{
    // Settings of the instance.
    public int CapOfLife = 5;
    public int FirstGems = 20;

    /// <summary>Whether a won level keeps the life spent on it (false: the win gives it back).</summary>
    public bool losingLifeEveryGame;

    /// <summary>The configured ad schedule by level status.</summary>
    public List<AdEvents> adsEvents = new();

    /// <summary>Local date and time of the last exit or of entering a level, as text.</summary>
    public string DateOfExit = "";

    public int Lifes
    {
        get => PlayerPrefs.GetInt("Lifes", CapOfLife);
        set
        {
            PlayerPrefs.SetInt("Lifes", value);
            PlayerPrefs.Save();
        }
    }

    public int Gems
    {
        get => PlayerPrefs.GetInt("Gems", FirstGems);
        set
        {
            PlayerPrefs.SetInt("Gems", value);
            PlayerPrefs.Save();
        }
    }

    protected override bool LivesForTheRun => true;

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance)
        {
            return;
        }

        DateOfExit = PlayerPrefs.GetString("DateOfExit", "");
    }

    /// <summary>Lives now, clamped to <see cref="CapOfLife"/> (stored when it had to be clamped).</summary>
    public int GetLife()
    {
        int lifes = Lifes;
        if (lifes > CapOfLife)
        {
            Lifes = CapOfLife;
            return CapOfLife;
        }

        return lifes;
    }

    public void AddLife(int count) => Lifes = Math.Min(CapOfLife, Lifes + count);

    public void SpendLife(int count)
    {
        if (Lifes > 0)
        {
            Lifes = Math.Max(0, Lifes - count);
        }
    }

    /// <summary>Owned count of a booster, stored under the booster's name.</summary>
    public static int BoostCount(BoostType type) => PlayerPrefs.GetInt(type.ToString());

    /// <summary>Uses up one booster of <paramref name="type"/>; a granted booster may take the count below zero.</summary>
    public void SpendBoost(BoostType type)
    {
        PlayerPrefs.SetInt(type.ToString(), BoostCount(type) - 1);
        PlayerPrefs.Save();
    }

    /// <summary>Counts the new status against the ad schedule and asks for a full-screen ad on every n-th time.</summary>
    public void CheckAdsEvents(GameState state)
    {
        foreach (AdEvents rule in adsEvents)
        {
            if (rule.gameEvent != state)
            {
                continue;
            }

            rule.calls += 1;
            if (rule.everyLevel > 0 && rule.calls % rule.everyLevel == 0)
            {
                AdsManager.instance?.ApiCall_FullScreen(static _ => { });
            }
        }
    }

    /// <summary>The current local date and time in the text form <see cref="DateOfExit"/> keeps.</summary>
    public static string NowText() => DateTime.Now.ToString("O", CultureInfo.InvariantCulture);
}
