using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Board;
using Gemfall.Game.Meta.Map;
using Gemfall.Game.Presentation;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Meta;

/// <summary>
/// The player's economy: lives and their refill timer, gems, owned boosters, stars per level, and the ad schedule
/// by level status. Lives for the whole run; reached through <see cref="Instance"/>. Every change of lives, gems
/// or boosters is written through to the store at once, so a crash loses none of them; a purchase writes what it
/// takes and what it gives in one save (<see cref="Purchase"/>).
/// </summary>
public sealed class InitScript : SingletonBehaviour<InitScript>
{
    // Settings of the instance.
    public int CapOfLife = 5;
    public int TotalTimeForRestLifeHours;
    public int TotalTimeForRestLifeMin = 15;
    public int TotalTimeForRestLifeSec = 60;
    public int FirstGems = 20;

    /// <summary>Gems a rewarded video grants.</summary>
    public int rewardedGems = 5;

    /// <summary>Whether a won level keeps the life spent on it (false: the win gives it back).</summary>
    public bool losingLifeEveryGame;

    /// <summary>What a rewarded video would grant; the menus set it before asking for one.</summary>
    public RewardedAdsType currentReward;

    /// <summary>The configured ad schedule by level status.</summary>
    public List<AdEvents> adsEvents = new();

    /// <summary>Offer the rate dialog every this many wins; 0 never offers it.</summary>
    public int ShowRateEvery;

    /// <summary>Where the rate action sends the player.</summary>
    public string RateURL = "https://gemfall.example/rate";

    /// <summary>The identifier notifications are set up with.</summary>
    public string PushAppId = "3f2b8c1e-6d4a-4f7b-9a0e-5c1d2b7e8f60";

    /// <summary>Whether the sound and music channels are on (the switches of the pause and settings menus).</summary>
    public bool sound = true;
    public bool music = true;

    /// <summary>Seconds left until the next life.</summary>
    public float RestLifeTimer;

    /// <summary>Local date and time of the last exit, pause or entry into a level, as text.</summary>
    public string DateOfExit = "";

    /// <summary>
    /// The refill timer is off screen (a level is played, the scene changed) with <see cref="DateOfExit"/> marking
    /// when it went: the time since is owed to it, so leaving the game keeps that mark rather than moving it on.
    /// </summary>
    public bool RefillTimerAway;

    /// <summary>Now, while the refill timer is idle.</summary>
    public DateTime DateOfRestLife;

    /// <summary>The last text the refill timer showed.</summary>
    public string timeForReps = "";

    /// <summary>The level picked on the map.</summary>
    public int openLevel;

    /// <summary>Gems that a completed purchase is to credit.</summary>
    public int waitedPurchaseGems;

    /// <summary>The set-up of notifications; a layer that logs, as the desktop has no push service.</summary>
    public PushNotifications? Push { get; private set; }

    /// <summary>Raised when a rewarded video's reward was granted, with what it granted.</summary>
    public event Action<RewardedAdsType>? RewardGranted;

    protected override bool LivesForTheRun => true;

    /// <summary>The refill period in seconds (960 with the default settings).</summary>
    public float TotalTimeForRestLife => TotalTimeForRestLifeHours * 3600 + TotalTimeForRestLifeMin * 60 + TotalTimeForRestLifeSec;

    public int Lifes
    {
        get => PlayerPrefs.GetInt("Lifes");
        set
        {
            PlayerPrefs.SetInt("Lifes", value);
            Flush();
        }
    }

#pragma warning disable IDE1006, CA1822 // the name the level flow and the shops know the lives by
    public int lifes
    {
        get => Lifes;
        set => Lifes = value;
    }
#pragma warning restore IDE1006, CA1822

    public int Gems
    {
        get => PlayerPrefs.GetInt("Gems");
        set
        {
            PlayerPrefs.SetInt("Gems", value);
            Flush();
        }
    }

    // While a purchase runs its writes are held back, so the gems it takes and what it gives reach the file in one save.
    private int _purchasesRunning;
    private bool _flushHeld;

    private void Flush()
    {
        if (_purchasesRunning > 0) _flushHeld = true;
        else PlayerPrefs.Save();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance)
        {
            return;
        }

        RestLifeTimer = PlayerPrefs.GetFloat("RestLifeTimer");
        DateOfExit = PlayerPrefs.GetString("DateOfExit", "");
        if (PlayerPrefs.GetInt("Lauched") == 0)
        {
            PlayerPrefs.SetInt("Lifes", CapOfLife);
            PlayerPrefs.SetInt("Gems", FirstGems);
            // Both channels start on, unless the player already switched one on the start screen, which comes
            // before the economy's first start.
            if (!PlayerPrefs.HasKey("Music")) PlayerPrefs.SetInt("Music", 1);
            if (!PlayerPrefs.HasKey("Sound")) PlayerPrefs.SetInt("Sound", 1);
            PlayerPrefs.SetInt("Lauched", 1);
            PlayerPrefs.Save();
        }

        sound = PlayerPrefs.GetInt("Sound", 1) != 0;
        music = PlayerPrefs.GetInt("Music", 1) != 0;
        world.Services.Audio.SoundMuted = !sound;
        world.Services.Audio.MusicMuted = !music;
        Push = PushNotifications.Init(PushAppId);
    }

    protected override void OnEnable()
    {
        if (IsTheInstance)
        {
            LevelsMap.LevelSelected += OnLevelClicked;
        }
    }

    protected override void OnDisable()
    {
        if (!IsTheInstance)
        {
            return;
        }

        LevelsMap.LevelSelected -= OnLevelClicked;
        SaveOnExit(alwaysStoreTimer: true);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsTheInstance)
        {
            SaveOnExit(alwaysStoreTimer: false);
        }
    }

    protected override void OnApplicationQuit()
    {
        if (IsTheInstance)
        {
            SaveOnExit(alwaysStoreTimer: false);
        }
    }

    private void SaveOnExit(bool alwaysStoreTimer)
    {
        // This world's own store: a world torn down after another became current must not write into that one.
        IKeyValueStore store = world.Services.Store;
        if (alwaysStoreTimer || RestLifeTimer > 0f)
        {
            store.SetFloat("RestLifeTimer", RestLifeTimer);
        }

        // The lives themselves are already in the store: every change writes them through.
        if (!RefillTimerAway || !TryParseExit(DateOfExit, out _))
        {
            DateOfExit = NowText();
        }

        store.SetString("DateOfExit", DateOfExit);
        store.Save();
    }

    // ---- Lives ----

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

    /// <summary>Takes <paramref name="count"/> lives; nothing at 0 lives.</summary>
    public void SpendLife(int count)
    {
        if (Lifes >= 1)
        {
            Lifes = Math.Max(0, Lifes - count);
        }
    }

    public void RestoreLifes() => Lifes = CapOfLife;

    // ---- Gems ----

    public void SetGems(int count) => Gems = count;

    public void AddGems(int count) => Gems += count;

    /// <summary>Takes the gems; the caller has checked that there are enough.</summary>
    public void SpendGems(int count)
    {
        BoardSounds.Play(GameSounds.Cash);
        Gems -= count;
    }

    /// <summary>
    /// Buys with gems: takes <paramref name="price"/> and runs <paramref name="credit"/> (what was bought), then saves
    /// once. A crash can only find the store as it was before the purchase or after it; should the credit fail, the
    /// gems are given back.
    /// </summary>
    public void Purchase(int price, Action credit)
    {
        ArgumentNullException.ThrowIfNull(credit);
        int gemsBefore = Gems;
        bool credited = false;
        _purchasesRunning++;
        try
        {
            SpendGems(price);
            credit();
            credited = true;
        }
        finally
        {
            if (!credited) PlayerPrefs.SetInt("Gems", gemsBefore);
            if (--_purchasesRunning == 0 && _flushHeld)
            {
                _flushHeld = false;
                PlayerPrefs.Save();
            }
        }
    }

    /// <summary>Credits the gems a completed purchase was waiting for.</summary>
    public void PurchaseSucceded()
    {
        AddGems(waitedPurchaseGems);
        waitedPurchaseGems = 0;
    }

    // ---- Boosters ----

    /// <summary>Owned count of a booster, stored under the booster's name.</summary>
    public static int BoostCount(BoostType type) => PlayerPrefs.GetInt(BoostKey(type));

    // The bar reads every booster's count each frame: naming the enum value there would box it every time.
    private static readonly string?[] BoostKeys = NamesByValue();

    /// <summary>The key a booster's owned count is stored under: the booster's name.</summary>
    private static string BoostKey(BoostType type)
    {
        int i = (int)type;
        return (uint)i < (uint)BoostKeys.Length && BoostKeys[i] is { } key ? key : type.ToString();
    }

    private static string?[] NamesByValue()
    {
        BoostType[] values = Enum.GetValues<BoostType>();
        var names = new string?[values.Max(t => (int)t) + 1];
        foreach (BoostType t in values)
        {
            names[(int)t] = t.ToString();
        }

        return names;
    }

    /// <summary>Stores <paramref name="count"/> as the owned count; the caller has already taken the gems.</summary>
#pragma warning disable CA1822, IDE0060 // the shop's call names the price it charged
    public void BuyBoost(BoostType boostType, int price, int count)
#pragma warning restore CA1822, IDE0060
    {
        PlayerPrefs.SetInt(BoostKey(boostType), count);
        Flush();
    }

    /// <summary>Uses up one booster of <paramref name="boostType"/>; a granted booster may take the count below zero.</summary>
#pragma warning disable CA1822 // reached through the instance like the rest of the economy
    public void SpendBoost(BoostType boostType)
#pragma warning restore CA1822
    {
        PlayerPrefs.SetInt(BoostKey(boostType), BoostCount(boostType) - 1);
        Flush();
    }

    // ---- Stars ----

    /// <summary>The stored key of a level's best stars: level 7 is "Level.007.StarsCount".</summary>
    public static string GetLevelKey(int number) => PrefsMapProgressManager.GetLevelKey(number);

#pragma warning disable CA1822
    public void SaveLevelStarsCount(int level, int starsCount)
#pragma warning restore CA1822
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Stars count {0} of level {1} saved.", starsCount, level));
        PlayerPrefs.SetInt(GetLevelKey(level), starsCount);
    }

    // ---- Map ----

    /// <summary>A level marker was tapped on the map: the level is stored, read and offered in the start menu.</summary>
    public void OnLevelClicked(object? sender, LevelReachedEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (world.UiEvents.PointerCapturedByUi || Menus.IsOpen(MenuNames.MenuPlay) || Menus.IsOpen(MenuNames.GemsShop) || Menus.IsOpen(MenuNames.LiveShop))
        {
            return;
        }

        LevelManager? board = LevelManager.THIS;
        if (board is not null && board.gameStatus != GameState.Map)
        {
            return;
        }

        PlayerPrefs.SetInt("OpenLevel", args.Number);
        PlayerPrefs.Save();
        if (board is not null)
        {
            board.MenuPlayEvent();
            board.LoadLevel();
        }

        openLevel = args.Number;
        Menus.Open(MenuNames.MenuPlay);
    }

    // ---- Rewards and ads ----

    /// <summary>Whether a rewarded video could be played now, so the shops offer one only then.</summary>
    public bool IsRewardedVideoReady => AdsManager.instance is { } ads && ads.world == world && ads.IsRewardedVideoAvailable();

    /// <summary>
    /// Plays a rewarded video for <see cref="currentReward"/>, granted through <see cref="CheckRewardedAds"/> once it
    /// has been watched. False when the network has no video now; null when this world has no ad layer at all.
    /// </summary>
    public bool? ShowRewardedVideo()
    {
        // An ad manager of another world (one left by an earlier scene on this thread) is not this game's.
        if (AdsManager.instance is not { } ads || ads.world != world) return null;
        if (!ads.IsRewardedVideoAvailable()) return false;
        ads.ShowRewardedVideoForEconomy();
        return true;
    }

    /// <summary>Grants the reward of a watched video: lives, gems or a continuation of the failed level.</summary>
    public void CheckRewardedAds()
    {
        switch (currentReward)
        {
            case RewardedAdsType.GetLifes:
                Menus.Open(MenuNames.Reward);
                RestoreLifes();
                Menus.Close(MenuNames.LiveShop);
                break;
            case RewardedAdsType.GetGems:
                Menus.Open(MenuNames.Reward);
                AddGems(rewardedGems);
                Menus.Close(MenuNames.GemsShop);
                break;
            case RewardedAdsType.GetGoOn:
                Menus.Find(MenuNames.PreFailed)?.GetComponent<AnimationManager>()?.GoOnFailed();
                break;
        }

        RewardGranted?.Invoke(currentReward);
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

    /// <summary>Offers the rate dialog, unless the player already followed the rate link.</summary>
#pragma warning disable CA1822
    public void ShowRate()
#pragma warning restore CA1822
    {
        if (PlayerPrefs.GetInt("Rated") == 0)
        {
            Menus.Open("Rate");
        }
    }

    [ThreadStatic] private static Func<DateTime>? s_clock;

    /// <summary>
    /// The wall clock the refill timer measures time away by: the local time of the world's
    /// <see cref="Services.WallClock"/> unless a test sets another here (per thread, like every world). Set it back
    /// to null to return to the world's clock.
    /// </summary>
    public static Func<DateTime>? Clock
    {
        get => s_clock;
        set => s_clock = value;
    }

    /// <summary>Now, by <see cref="Clock"/>, as a local time (the kind the stored exit time has always had).</summary>
    public static DateTime Now => s_clock?.Invoke() ?? WallClock.GetLocalNow().LocalDateTime;

    private static TimeProvider WallClock => World.HasCurrent ? World.Current.Services.WallClock : TimeProvider.System;

    /// <summary>The current local date and time in the text form <see cref="DateOfExit"/> keeps.</summary>
    public static string NowText() => ExitText(Now);

    /// <summary>A date and time in the text form <see cref="DateOfExit"/> keeps (round-trip, culture-free).</summary>
    public static string ExitText(DateTime when) => when.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>Reads a <see cref="DateOfExit"/> text back; empty, unreadable or the zero date reads as none.</summary>
    public static bool TryParseExit(string text, out DateTime when)
    {
        if (!string.IsNullOrWhiteSpace(text)
            && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out when)
            && when != default)
        {
            return true;
        }

        when = default;
        return false;
    }
}
