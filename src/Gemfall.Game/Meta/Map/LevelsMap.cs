using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// The level map: one marker per level along a winding path, the character on the latest open level, and the
/// progress store behind them. A level n ≥ 2 is open once level n − 1 has at least one stored star.
/// </summary>
/// <remarks>
/// <para>A tap on an open marker raises <see cref="LevelSelected"/>. The economy object subscribes to it while
/// it is enabled and answers by storing "OpenLevel", loading the level and opening "MenuPlay":
/// <c>LevelsMap.LevelSelected += OnLevelClicked;</c> in its OnEnable, <c>-=</c> in its OnDisable.</para>
/// <para>The statics are per thread and forgotten when another world becomes current, like the board's, so the
/// simulator and the tests never see a map of an earlier world.</para>
/// </remarks>
public sealed class LevelsMap : Behaviour
{
    [ThreadStatic] private static LevelsMap? _instance;
    [ThreadStatic] private static IMapProgressManager? _mapProgressManager;
    [ThreadStatic] private static EventHandler<LevelReachedEventArgs>? _levelSelected;
    [ThreadStatic] private static EventHandler<LevelReachedEventArgs>? _levelReached;
    [ThreadStatic] private static Func<bool>? _clickBlocked;

    static LevelsMap()
    {
        World.Reset += static () =>
        {
            _instance = null;
            _mapProgressManager = null;
            _levelSelected = null;
            _levelReached = null;
            _clickBlocked = null;
        };
    }

    /// <summary>An open level was tapped. The sender is the map.</summary>
    public static event EventHandler<LevelReachedEventArgs>? LevelSelected
    {
        add => _levelSelected += value;
        remove => _levelSelected -= value;
    }

    /// <summary>The character arrived at a level (not raised by the quiet moves of a refresh).</summary>
    public static event EventHandler<LevelReachedEventArgs>? LevelReached
    {
        add => _levelReached += value;
        remove => _levelReached -= value;
    }

    /// <summary>
    /// Asked before markers react to the pointer: true while something covers the map that should take the
    /// taps instead (the tournament client's windows, the pre-game booster window). Wired by the game.
    /// </summary>
    public static Func<bool>? ClickBlocked
    {
        get => _clickBlocked;
        set => _clickBlocked = value;
    }

    /// <summary>The map of the current scene, or null.</summary>
    public static LevelsMap? Instance => _instance is { IsDestroyed: false } m ? m : null;

    private static IMapProgressManager Progress => _mapProgressManager ??= new PrefsMapProgressManager();

    /// <summary>The markers exist; only then does the map refresh itself when it becomes visible.</summary>
    public bool IsGenerated;
    public int Count;
    public WaypointsMover? WaypointsMover;
    public MapLevel? CharacterLevel;
    public TranslationType TranslationType = TranslationType.Walk;
    public bool StarsEnabled = true;
    public StarsType StarsType = StarsType.Separated;
    public bool ScrollingEnabled = true;
    public MapCamera? MapCamera;
    public bool IsClickEnabled = true;

    /// <summary>When false, tapping an open level also sends the character there.</summary>
    public bool IsConfirmationEnabled = true;

    /// <summary>A forward move of at most this many levels is walked when the map refreshes; longer ones jump.</summary>
    public int MaxLevelsWalkedOnRefresh = 3;

    private readonly List<MapLevel> _levels = new();
    private bool _levelsKnown;

    protected override void Awake() => _instance = this;

    protected override void OnEnable()
    {
        if (IsGenerated) Reset();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Forgets the marker list, after markers were added or removed.</summary>
    public void InvalidateLevels() => _levelsKnown = false;

    /// <summary>The markers, lowest number first.</summary>
    public List<MapLevel> GetMapLevels()
    {
        if (!_levelsKnown)
        {
            _levels.Clear();
            node.GetComponentsInChildren(_levels, includeInactive: true);
            _levels.Sort(static (a, b) => a.Number.CompareTo(b.Number));
            _levelsKnown = true;
        }
        return _levels;
    }

    /// <summary>Refreshes every marker from the store and puts the character on the highest open level.</summary>
    public void Reset()
    {
        UpdateMapLevels();
        PlaceCharacterToLastUnlockedLevel();
        SetCameraToCharacter();
    }

    public void UpdateMapLevels()
    {
        foreach (var level in GetMapLevels())
            level.UpdateState(LoadStars(level.Number), IsLevelLocked(level.Number));
    }

    /// <summary>
    /// Moves the character, without raising any event, to the highest open level. A step forward of a few levels
    /// is walked when the character already stands on this map, so a player coming back from a win sees it go
    /// on to the level just opened; anything else is a jump.
    /// </summary>
    public void PlaceCharacterToLastUnlockedLevel()
    {
        int last = GetLastestReachedLevel();
        if (last == 0) return;
        var from = CharacterLevel;
        if (ShouldWalkQuietly(from, last))
        {
            var target = GetLevel(last);
            if (target != null) WalkTo(target, quietly: true);
            return;
        }
        TeleportTo(last, isQuietly: true);
    }

    private bool ShouldWalkQuietly(MapLevel? from, int to) =>
        TranslationType == TranslationType.Walk && WaypointsMover != null && node.activeInHierarchy
        && from is { IsDestroyed: false } && ReferenceEquals(GetLevel(from.Number), from)
        && to > from.Number && to - from.Number <= MaxLevelsWalkedOnRefresh;

    public void SetCameraToCharacter()
    {
        if (MapCamera == null) return;
        var character = WaypointsMover?.node;
        if (character != null)
        {
            MapCamera.SetPosition(new System.Numerics.Vector2(character.position.X, character.position.Y));
            // A walk started by the refresh is followed by the view.
            if (WaypointsMover!.IsMoving) MapCamera.Follow(character);
        }
    }

    /// <summary>The highest number among open markers; 0 when there are none.</summary>
    public int GetLastestReachedLevel()
    {
        int best = 0;
        foreach (var level in GetMapLevels())
            if (!level.IsLocked && level.Number > best) best = level.Number;
        return best;
    }

    /// <summary>The marker of level <paramref name="number"/>; null when there is none or more than one.</summary>
    public MapLevel? GetLevel(int number)
    {
        MapLevel? found = null;
        foreach (var level in GetMapLevels())
        {
            if (level.Number != number) continue;
            if (found != null) return null;
            found = level;
        }
        return found;
    }

    // ---- class-level operations ----

    /// <summary>Level 1 (and anything below) is always open; level n is open once level n − 1 has a star.</summary>
    public static bool IsLevelLocked(int number) => number >= 2 && LoadStars(number - 1) <= 0;

    private static int LoadStars(int level) => Progress.LoadLevelStarsCount(level);

    public static void OnLevelSelected(int number)
    {
        if (!IsLevelLocked(number)) _levelSelected?.Invoke(Instance, new LevelReachedEventArgs(number));
        if (!GetIsConfirmationEnabled()) GoToLevel(number);
    }

    public static void GoToLevel(int number)
    {
        var map = Instance;
        if (map == null) return;
        switch (map.TranslationType)
        {
            case TranslationType.Teleportation: map.TeleportTo(number, isQuietly: false); break;
            case TranslationType.Walk: map.WalkTo(number); break;
        }
    }

    public static void CompleteLevel(int number) => CompleteLevel(number, 1);

    /// <summary>Stores <paramref name="starsCount"/> for the level unless a better count is stored already.</summary>
    public static void CompleteLevel(int number, int starsCount)
    {
        if (IsLevelLocked(number))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Can't complete locked level {0}.", number));
            return;
        }
        if (starsCount < 1 || starsCount > 3)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Can't complete level {0}. Invalid stars count {1}.", number, starsCount));
            return;
        }
        Progress.SaveLevelStarsCount(number, Math.Max(LoadStars(number), starsCount));
        var map = Instance;
        if (map == null) return;
        map.UpdateMapLevels();
        // On a map the player is looking at, the character goes on to a level this opened.
        if (map.node.activeInHierarchy && map.CharacterLevel != null && map.GetLastestReachedLevel() > map.CharacterLevel.Number)
        {
            map.PlaceCharacterToLastUnlockedLevel();
            map.SetCameraToCharacter();
        }
    }

    public static void ClearAllProgress()
    {
        var map = Instance;
        if (map == null) return;
        foreach (var level in map.GetMapLevels()) Progress.ClearLevelProgress(level.Number);
        map.Reset();
    }

    public static void OverrideMapProgressManager(IMapProgressManager mapProgressManager)
    {
        ArgumentNullException.ThrowIfNull(mapProgressManager);
        _mapProgressManager = mapProgressManager;
    }

    public static bool IsStarsEnabled() => Instance?.StarsEnabled ?? false;

    /// <summary>Markers answer the pointer only when the map allows it and nothing covers the map.</summary>
    public static bool GetIsClickEnabled()
    {
        var map = Instance;
        if (map == null || !map.IsClickEnabled) return false;
        return _clickBlocked?.Invoke() != true;
    }

    public static bool GetIsConfirmationEnabled() => Instance?.IsConfirmationEnabled ?? false;

    // ---- authoring ----

    public void SetStarsEnabled(bool enabled)
    {
        StarsEnabled = enabled;
        foreach (var level in GetMapLevels())
        {
            level.StarsHoster?.SetActive(enabled && StarsType == StarsType.Separated);
            level.SolidStarsHoster?.SetActive(enabled && StarsType == StarsType.Solid);
        }
    }

    public void SetStarsType(StarsType starsType)
    {
        StarsType = starsType;
        foreach (var level in GetMapLevels()) level.UpdateStarsType(starsType);
    }

    // ---- the character ----

    private void TeleportTo(int number, bool isQuietly)
    {
        var level = GetLevel(number);
        if (level == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The map has no single marker for level {0}.", number));
            return;
        }
        if (level.IsLocked)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Can't jump to locked level number {0}.", number));
            return;
        }
        WaypointsMover?.Stop();
        if (WaypointsMover != null) WaypointsMover.node.localPosition = level.PathPivot;
        CharacterLevel = level;
        if (!isQuietly) RaiseLevelReached(number);
    }

    private void WalkTo(int number)
    {
        var level = GetLevel(number);
        if (level == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The map has no single marker for level {0}.", number));
            return;
        }
        if (level.IsLocked)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Can't go to locked level number {0}.", number));
            return;
        }
        WalkTo(level, quietly: false);
    }

    private void WalkTo(MapLevel level, bool quietly)
    {
        if (WaypointsMover == null) return;
        // A walk that interrupts another starts from the last waypoint passed, not back at the old level.
        var from = WaypointsMover.IsMoving ? WaypointsMover.LastWaypoint : CharacterLevel?.PathPivot ?? level.PathPivot;
        WaypointsMover.Move(from, level.PathPivot, () =>
        {
            if (!quietly) RaiseLevelReached(level.Number);
            CharacterLevel = level;
        });
        MapCamera?.Follow(WaypointsMover.node);
    }

    private void RaiseLevelReached(int number)
    {
        var level = GetLevel(number);
        if (level == null) return;
        if (!string.IsNullOrEmpty(level.SceneName)) world.Scenes.LoadScene(level.SceneName);
        _levelReached?.Invoke(Instance, new LevelReachedEventArgs(number));
    }
}
