using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// What the board tells its look and sound. The rules raise these where something is to be seen or heard and
/// go on at once; nothing a listener does feeds back into the rules, so a board with nobody listening (the
/// simulator, the rules' tests) plays the same game. Listeners are wired once for the process and act only on
/// the board they are handed, so boards of worlds running on other threads never meet.
/// </summary>
public static class BoardEvents
{
    /// <summary>A plain item breaks.</summary>
    public static event Action<Item>? ItemDestroyed;

    /// <summary>A striped item, a package or a colour bomb goes off.</summary>
    public static event Action<SpecialFire>? SpecialFired;

    /// <summary>A booster's effect begins: listeners may add the approach to its clip before it plays.</summary>
    public static event Action<LevelManager, BoostAnimation, AnimationClip>? BoostStarted;

    /// <summary>A booster lands on its cell; the colour is the bombed item's, or -1.</summary>
    public static event Action<LevelManager, BoostAnimation, int>? BoostBurst;

    /// <summary>
    /// A pooled explosion is made, or taken up by a new board of a world that keeps its nodes; listeners may hang a
    /// look on its node (once: one taken up still has the look hung on it before).
    /// </summary>
    public static event Action<LevelManager, Node>? ExplosionCreated;

    /// <summary>A floating score number is put up on the score layer, with the points it shows.</summary>
    public static event Action<LevelManager, Node, int>? ScoreShown;

    /// <summary>A level ends: won (true) or lost.</summary>
    public static event Action<LevelManager, bool>? LevelEnded;

    internal static void RaiseItemDestroyed(Item item) => ItemDestroyed?.Invoke(item);

    internal static void RaiseSpecialFired(in SpecialFire fire) => SpecialFired?.Invoke(fire);

    internal static void RaiseBoostStarted(LevelManager board, BoostAnimation effect, AnimationClip clip) => BoostStarted?.Invoke(board, effect, clip);

    internal static void RaiseBoostBurst(LevelManager board, BoostAnimation effect, int colour) => BoostBurst?.Invoke(board, effect, colour);

    internal static void RaiseExplosionCreated(LevelManager board, Node effect) => ExplosionCreated?.Invoke(board, effect);

    internal static void RaiseScoreShown(LevelManager board, Node number, int value) => ScoreShown?.Invoke(board, number, value);

    internal static void RaiseLevelEnded(LevelManager board, bool won) => LevelEnded?.Invoke(board, won);
}
