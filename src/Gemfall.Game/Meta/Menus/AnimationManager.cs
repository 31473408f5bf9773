using System.Collections;
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Meta;

/// <summary>
/// The controller on every menu panel. What it does depends on the name of the panel it sits on: showing the
/// panel runs that menu's opening actions and plays its opening clip ("open"), whose end calls
/// <see cref="OnFinished"/>; the panel's buttons call the actions below. The continue offer's clip halts at its
/// "WaitForGiveUp" event until the player decides.
/// </summary>
public sealed class AnimationManager : Behaviour
{
    /// <summary>The opening clip every menu carries.</summary>
    public const string OpenClip = "open";

    /// <summary>Step of the score count on the win screen.</summary>
    public const int ScoreStep = 500;

    /// <summary>Menus the back key closes; every other menu ignores it.</summary>
    public static readonly IReadOnlyList<string> BackKeyMenus =
        [MenuNames.MenuPlay, MenuNames.Settings, MenuNames.BoostInfo, MenuNames.GemsShop, MenuNames.LiveShop, MenuNames.BoostShop, MenuNames.Reward];

    // The frame in which a menu took the back key, so the map does not also quit on the same release.
    [ThreadStatic] private static long s_backKeyFrame;
    [ThreadStatic] private static Action? s_cleanPreGameBooster;

    static AnimationManager() => World.Reset += static () =>
    {
        s_backKeyFrame = -1;
        s_cleanPreGameBooster = null;
    };

    /// <summary>Play the opening sound when the menu is shown.</summary>
    public bool playSoundOnOpen = true;

    private Animation? _animation;
    private RoutineRef _stars;
    private RoutineRef _score;
    // Made with the menu, not at the win: the end of the opening clip, and the win screen's two counts.
    private readonly Action _finished;
    private StarsCount _starsCount;
    private ScoreCount _scoreCount;
    private long _clickFrame = -1;

    public AnimationManager()
    {
        _finished = OnFinished;
        _starsCount = new StarsCount(this);
        _scoreCount = new ScoreCount(this);
    }

    private string Name => node.name;

    private static LevelManager? Board => LevelManager.THIS;

    /// <summary>Whether a menu took the back key in this frame.</summary>
    public static bool BackKeyTakenThisFrame => s_backKeyFrame == Time.frameCount;

    protected override void Awake() => _animation = node.GetComponent<Animation>();

    protected override void OnEnable()
    {
        // A menu opened over another is drawn, and takes the back key, above it.
        if (node.parent is { name: Menus.GlobalCanvas })
        {
            node.SetAsLastSibling();
        }

        if (playSoundOnOpen)
        {
            Sound(GameSounds.Swish[0]);
        }

        switch (Name)
        {
            case MenuNames.MenuPlay:
                Show("Image/Close", true);
                for (int i = 1; i <= 3; i++) Show(StarPath(i), false);
                int level = PlayerPrefs.GetInt("OpenLevel");
                int stars = PlayerPrefs.GetInt(InitScript.GetLevelKey(level));
                if (stars is >= 1 and <= 3)
                {
                    for (int i = 1; i <= stars; i++) Show(StarPath(i), true);
                }

                break;
            case MenuNames.PreFailed:
                Sound(GameSounds.GameOver[0]);
                Show("Video", false);
                if (node.Find("Buy")?.GetComponent<Button>() is { } buy) buy.interactable = true;
                break;
            case MenuNames.MenuComplete:
                for (int i = 1; i <= 3; i++) Show(StarPath(i), false);
                SetText("Image/Score", "0");
                Show("Image/Finished", IsLastLevel(Board));
                break;
            case MenuNames.GemsShop:
                FillPacks();
                break;
            case MenuNames.Reward:
                RewardedAdsType reward = InitScript.Instance?.currentReward ?? RewardedAdsType.GetGems;
                Show("Image/Lifes", reward == RewardedAdsType.GetLifes);
                Show("Image/Gems", reward != RewardedAdsType.GetLifes);
                break;
            case MenuNames.Settings:
            case MenuNames.MenuPause:
                // A player who never switched a channel has it on.
                Show("Image/Sound/SoundOff", PlayerPrefs.GetInt("Sound", 1) == 0);
                Show("Image/Music/MusicOff", PlayerPrefs.GetInt("Music", 1) == 0);
                break;
        }

        Show("Image/Video", false);
        if (_animation is null || !_animation.Play(OpenClip, _finished))
        {
            OnFinished();
        }
    }

    protected override void OnDisable()
    {
        _stars.Stop();
        _score.Stop();
        _stars = _score = default;
    }

    protected override void Update()
    {
        // The shops' video pays lives or gems; it is offered only while the network has a video to play.
        if (Name is MenuNames.GemsShop or MenuNames.LiveShop && node.Find("Image/Video") is { } video)
        {
            bool offered = InitScript.Instance?.IsRewardedVideoReady == true;
            if (video.activeSelf != offered) video.SetActive(offered);
        }

        if (world.Input.GetKeyUp(KeyCode.Escape) && BackKeyMenus.Contains(Name) && !BackKeyTakenThisFrame && IsTopmost())
        {
            s_backKeyFrame = Time.frameCount;
            CloseMenu();
        }
    }

    // A shop opened over the start menu takes the back key before the menu under it.
    private bool IsTopmost()
    {
        if (node.parent is not { } layer) return true;
        for (int i = layer.Children.Count - 1; i >= 0; i--)
        {
            Node menu = layer.Children[i];
            if (menu.activeSelf && !menu.IsDestroyed && BackKeyMenus.Contains(menu.name) && menu.GetComponent<AnimationManager>() is not null)
            {
                return ReferenceEquals(menu, node);
            }
        }

        return true;
    }

    /// <summary>The end of the opening clip.</summary>
    public void OnFinished()
    {
        LevelManager? board = Board;
        switch (Name)
        {
            case MenuNames.MenuPlay:
                for (int i = 1; i <= 3; i++) node.Find("Image/Boost" + i)?.GetComponent<BoostIcon>()?.InitBoost();
                break;
            case MenuNames.MenuComplete:
                // A count still running (the end reached again before it finished) keeps its object; the new one gets its own.
                if (_stars.IsRunning) _starsCount = new StarsCount(this);
                _stars = RunCoroutine(_starsCount.Begin(board?.stars ?? 0));
                if (_score.IsRunning) _scoreCount = new ScoreCount(this);
                _score = RunCoroutine(_scoreCount.Begin(LevelManager.Score));
                break;
            case MenuNames.MenuPause:
                if (board is { gameStatus: GameState.Playing }) board.gameStatus = GameState.Pause;
                break;
            case MenuNames.MenuFailed:
                if (board is not null)
                {
                    TargetCheck(LevelManager.Score >= board.star1, 2);
                    TargetCheck(PreFailed.GoalMet(board), 1);
                }

                break;
            case MenuNames.PrePlay:
                // The banner goes by itself: no button was pressed, so no click.
                SwishSound();
                Menus.Close(Name);
                if (board is { gameStatus: GameState.PrepareGame }) board.gameStatus = GameState.WaitForPopup;
                break;
            case MenuNames.PreFailed:
                Show("Video", false);
                Sound(GameSounds.Swish[1]);
                // Closes the offer, and with the limit used up the level is lost.
                if (board is not null) board.EndContinueOffer();
                else Menus.Close(Name);
                break;
            default:
                if (Name.Contains("gratzWord", StringComparison.Ordinal) || Name.Contains("NoMoreMatches", StringComparison.Ordinal)
                    || Name.Contains("CompleteLabel", StringComparison.Ordinal))
                {
                    node.SetActive(false);
                }

                break;
        }
    }

    /// <summary>The menu's play action.</summary>
    public void Play()
    {
        PlaySoundButton();
        LevelManager? board = Board;
        switch (Name)
        {
            case MenuNames.MenuPlay:
                if (InitScript.Instance is { } economy && economy.Lifes < 1)
                {
                    BuyLifeShop();
                    return;
                }

                if (board is not null && !board.CanPlayChosenLevel())
                {
                    // The board has logged why; the player keeps the life and stays on the map.
                    CloseMenu();
                    return;
                }

                InitScript.Instance?.SpendLife(1);
                if (board is not null) board.gameStatus = GameState.PrepareGame;
                CloseMenu();
                break;
            case MenuNames.MenuOfferBooster:
                // A tournament match: the entry fee paid for it, so no life is spent.
                if (board is not null) board.gameStatus = GameState.PrepareGame;
                CloseMenu();
                CleanPreGameBooster?.Invoke();
                break;
            case MenuNames.MenuFailed:
                // Retry: back on the map, with the same level's start menu over it, so the next try spends its life there.
                if (board is not null) board.gameStatus = GameState.Map;
                SwishSound();
                Menus.Close(Name);
                Menus.Open(MenuNames.MenuPlay);
                break;
            case MenuNames.MenuPause:
                CloseMenu();
                if (board is not null) board.gameStatus = GameState.Playing;
                break;
        }
    }

    /// <summary>
    /// Resets the tournament client's pre-game booster buttons when the booster offer starts a match; the
    /// client's in-level panel sets it while it is up. Nothing is reset while no such panel exists.
    /// </summary>
    public static Action? CleanPreGameBooster
    {
        get => s_cleanPreGameBooster;
        set => s_cleanPreGameBooster = value;
    }

    [ThreadStatic] private static Action<int>? s_showVideoForBooster;

    /// <summary>
    /// The booster offer's video buttons (0, 1, 2 for its three slots); set by the tournament panel of the game
    /// scene, which pays the booster when the video does.
    /// </summary>
    public static Action<int>? ShowVideoForBooster
    {
        get => s_showVideoForBooster;
        set => s_showVideoForBooster = value;
    }

    /// <summary>Closes the menu; the win and failure screens go back to the map on the way.</summary>
    public void CloseMenu()
    {
        PlaySoundButton();
        LevelManager? board = Board;
        if (Name == MenuNames.MenuComplete && board is not null)
        {
            // After the last level there is no next one to offer: the player is simply back on the map.
            bool last = IsLastLevel(board);
            board.gameStatus = GameState.Map;
            if (!last)
            {
                PlayerPrefs.SetInt("OpenLevel", board.currentLevel + 1);
                Menus.Open(MenuNames.MenuPlay);
            }
        }
        else if (Name == MenuNames.MenuFailed && board is not null)
        {
            board.gameStatus = GameState.Map;
        }

        SwishSound();
        Menus.Close(Name);
    }

    private static bool IsLastLevel(LevelManager? board) => board is not null && !board.HasLevel(board.currentLevel + 1);

    /// <summary>The win screen's next action.</summary>
    public void Next()
    {
        PlaySoundButton();
        CloseMenu();
    }

    /// <summary>Leaves the level from the pause menu; the level counts as lost.</summary>
    public void BackToMap()
    {
        Time.timeScale = 1f;
        if (Board is { } board) board.gameStatus = GameState.GameOver;
        CloseMenu();
    }

    public void PlayTutorial()
    {
        PlaySoundButton();
        if (Board is { } board) board.gameStatus = GameState.Playing;
    }

    public void Info()
    {
        Menus.Open(MenuNames.Tutorial);
        CloseMenu();
    }

    public void ShowInfo() => Menus.Open(MenuNames.BoostInfo);

    public void BuyGems()
    {
        PlaySoundButton();
        Menus.Open(MenuNames.GemsShop);
    }

    public void BuyLifeShop()
    {
        PlaySoundButton();
        if (InitScript.Instance is { } economy && economy.Lifes < economy.CapOfLife)
        {
            Menus.Open(MenuNames.LiveShop);
        }
        else
        {
            MenuToast.Show(LivesFullNote);
        }
    }

    /// <summary>The note for a tap that would buy lives while every life is there.</summary>
    public const string LivesFullNote = "Your lives are full";

    /// <summary>Said when a video button is pressed and the network has no video to play.</summary>
    public const string NoVideoNote = "No video is ready yet. Try again in a moment.";

    /// <summary>
    /// The menu's video button: notes which reward the video grants and plays it; the economy pays when it has been
    /// watched (the "Reward" menu then says what was given). Without a video the menu stays and says so.
    /// </summary>
    public void ShowAds()
    {
        if (InitScript.Instance is { } economy)
        {
            switch (Name)
            {
                case MenuNames.GemsShop:
                    economy.currentReward = RewardedAdsType.GetGems;
                    break;
                case MenuNames.LiveShop:
                    economy.currentReward = RewardedAdsType.GetLifes;
                    break;
                case MenuNames.PreFailed:
                    economy.currentReward = RewardedAdsType.GetGoOn;
                    break;
            }

            bool? playing = economy.ShowRewardedVideo();
            if (playing == false)
            {
                MenuToast.Show(NoVideoNote);
                return;
            }

            // The continue offer waits under the video: closed now, the level would be lost before the video paid.
            if (playing == true && Name == MenuNames.PreFailed) return;
        }

        CloseMenu();
    }

    /// <summary>Sends the player to the rate page and remembers it, so the rate dialog is not offered again.</summary>
    public void GoRate()
    {
        string url = InitScript.Instance?.RateURL ?? "";
        if (url.Length > 0)
        {
            world.Services.Urls.OpenURL(url);
        }

        PlayerPrefs.SetInt("Rated", 1);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The gem shop's buy of the pack panel <paramref name="pack"/>: its gems are noted as waiting for a completed
    /// purchase and the shop closes. The packs are not tied to a store yet, so nothing is charged or credited.
    /// </summary>
    public void Buy(Node pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        PlaySoundButton();
        if (pack.name is "Pack1" or "Pack2" or "Pack3" or "Pack4"
            && pack.Find("Count")?.GetComponent<Label>() is { } label
            && int.TryParse(label.text.Replace("x ", "", StringComparison.Ordinal).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int gems)
            && InitScript.Instance is { } economy)
        {
            economy.waitedPurchaseGems = gems;
        }

        CloseMenu();
    }

    /// <summary>The life shop's buy: every life back for the price on the button's "Price" label, or the gem shop.</summary>
    public void BuyLife(Node button)
    {
        ArgumentNullException.ThrowIfNull(button);
        PlaySoundButton();
        int price = PriceOf(button);
        if (InitScript.Instance is { } economy && economy.Gems >= price)
        {
            economy.Purchase(price, economy.RestoreLifes);
            CloseMenu();
            MenuToast.Show("Lives refilled!");
        }
        else
        {
            Menus.Open(MenuNames.GemsShop);
        }
    }

    /// <summary>The booster shop's buy: a pack of <paramref name="count"/> for <paramref name="price"/> gems, or the gem shop.</summary>
    public void BuyBoost(BoostType boostType, int price, int count)
    {
        PlaySoundButton();
        if (InitScript.Instance is { } economy && economy.Gems >= price)
        {
            economy.Purchase(price, () => economy.BuyBoost(boostType, price, count));
            CloseMenu();
        }
        else
        {
            BuyGems();
        }
    }

    /// <summary>The continue offer's halt: it waits here for the player.</summary>
    public void WaitForGiveUp()
    {
        if (Name == MenuNames.PreFailed && _animation is not null) _animation.speed = 0f;
    }

    /// <summary>Declines the continue offer: the clip runs on to its end, where the level is lost.</summary>
    public void GiveUp()
    {
        PlaySoundButton();
        if (_animation is not null) _animation.speed = 1f;
    }

    /// <summary>Buys a continuation for the price on the button's "Price" label, only while the offer waits.</summary>
    public void BuyFailed(Node button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (_animation is null || _animation.speed != 0f || !_animation.isPlaying)
        {
            return;
        }

        PlaySoundButton();
        int price = PriceOf(button);
        if (InitScript.Instance is { } economy && economy.Gems >= price)
        {
            economy.SpendGems(price);
            if (button.GetComponent<Button>() is { } b) b.interactable = false;
            GoOnFailed();
        }
        else
        {
            Menus.Open(MenuNames.GemsShop);
        }
    }

    /// <summary>Play goes on with the extra moves or seconds; the offer's clip runs on and only closes it.</summary>
    public void GoOnFailed()
    {
        if (_animation is not null) _animation.speed = 1f;
        Board?.ContinueFailedLevel();
    }

    /// <summary>The sound switch: <paramref name="marker"/> is its "off" mark, shown while sounds are off.</summary>
    public void SoundOff(Node marker) => Toggle(marker, "Sound", music: false);

    /// <summary>The music switch: <paramref name="marker"/> is its "off" mark, shown while music is off.</summary>
    public void MusicOff(Node marker) => Toggle(marker, "Music", music: true);

    private void Toggle(Node marker, string key, bool music)
    {
        ArgumentNullException.ThrowIfNull(marker);
        PlaySoundButton();
        bool turnOn = marker.activeSelf;
        // Muting keeps the game's own mix of the channel for when it is switched back on.
        IAudio audio = world.Services.Audio;
        if (music) audio.MusicMuted = !turnOn;
        else audio.SoundMuted = !turnOn;
        if (InitScript.Instance is { } economy)
        {
            if (music) economy.music = turnOn;
            else economy.sound = turnOn;
        }

        marker.SetActive(!turnOn);
        PlayerPrefs.SetInt(key, turnOn ? 1 : 0);
        PlayerPrefs.Save();
    }

    public void PlaySoundButton()
    {
        // An action that closes its menu on the way asks twice in one press; one click is heard.
        if (_clickFrame == Time.frameCount) return;
        _clickFrame = Time.frameCount;
        Sound(GameSounds.Click);
    }

    public void SwishSound() => Sound(GameSounds.Swish[1]);

    /// <summary>Shows check mark <paramref name="n"/> when <paramref name="check"/> is true, else its cross.</summary>
    public void TargetCheck(bool check, int n)
    {
        string k = n.ToString(CultureInfo.InvariantCulture);
        Show("Image/TargetCheck" + k, check);
        Show("Image/TargetUnCheck" + k, !check);
    }

    // The gem shop's packs from the board's list: "Image/Pack{i}/Count" and "Image/Pack{i}/Buy/Price".
    private void FillPacks()
    {
        List<GemProduct>? products = Board?.gemsProducts;
        if (products is null)
        {
            return;
        }

        for (int i = 1; i <= 4 && i <= products.Count; i++)
        {
            string pack = "Image/Pack" + i.ToString(CultureInfo.InvariantCulture);
            SetText(pack + "/Count", products[i - 1].count.ToString(CultureInfo.InvariantCulture));
            SetText(pack + "/Buy/Price", products[i - 1].price.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The win screen's stars, one every half second with its sound, up to three.</summary>
    private sealed class StarsCount(AnimationManager menu) : IEnumerator
    {
        private int _count;
        private int _next;

        public object? Current { get; private set; }

        public StarsCount Begin(int count)
        {
            (_count, _next, Current) = (count, 1, null);
            return this;
        }

        public bool MoveNext()
        {
            if (_next > Math.Min(3, _count))
            {
                Current = null;
                return false;
            }

            int star = _next++;
            menu.Show(StarPath(star), true);
            menu.Sound(GameSounds.Star[star - 1]);
            Current = Wait.Seconds(0.5f);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The win screen's score counting up through <see cref="ScoreSteps"/>, a step a frame, written as digits.</summary>
    private sealed class ScoreCount(AnimationManager menu) : IEnumerator
    {
        private int _score;
        private int _value;
        private bool _lastShown;

        public object? Current { get; private set; }

        public ScoreCount Begin(int score)
        {
            (_score, _value, _lastShown, Current) = (score, 0, false, null);
            return this;
        }

        public bool MoveNext()
        {
            int shown;
            if (_value <= _score)
            {
                shown = _value;
                _value += ScoreStep;
            }
            else if (!_lastShown && _value - ScoreStep != _score)
            {
                shown = _score;
                _lastShown = true;
            }
            else
            {
                Current = null;
                return false;
            }

            menu.SetDigits("Image/Score", shown);
            Current = Wait.Seconds(0.00001f);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The values the win screen's score count shows: 0, 500, 1000, … up to the score, then the score.</summary>
    public static IEnumerable<int> ScoreSteps(int score)
    {
        int value = 0;
        while (value <= score)
        {
            yield return value;
            value += ScoreStep;
        }

        if (value - ScoreStep != score) yield return score;
    }

    internal static int PriceOf(Node button)
    {
        string text = button.Find("Price")?.GetComponent<Label>()?.text ?? "";
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int price) ? price : int.MaxValue;
    }

    private void Show(string path, bool show) => node.Find(path)?.SetActive(show);

    // The stars' paths, written once rather than each time a menu shows its stars.
    private static readonly string[] StarPaths = ["Image/Star1", "Image/Star2", "Image/Star3"];

    private static string StarPath(int star) => StarPaths[star - 1];

    private void SetText(string path, string text)
    {
        if (node.Find(path)?.GetComponent<Label>() is { } label) label.text = text;
    }

    private void SetDigits(string path, int value) => node.Find(path)?.GetComponent<Label>()?.SetDigits(value);

    private void Sound(string name)
    {
        IAudio audio = world.Services.Audio;
        if (audio.HasClip(name)) audio.PlaySound(name);
    }
}
