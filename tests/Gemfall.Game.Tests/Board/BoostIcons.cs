using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>Booster icons for boards without a screen: just the behaviour on a node, standing for one booster.</summary>
internal static class BoostIcons
{
    public static BoostIcon Make(World world, BoostType type)
    {
        BoostIcon icon = new Node(world, "Boost" + type).AddComponent<BoostIcon>();
        icon.type = type;
        return icon;
    }

    /// <summary>Arms <paramref name="type"/> on <paramref name="board"/> (None disarms).</summary>
    public static void Arm(LevelManager board, BoostType type) =>
        board.ActivatedBoost = type == BoostType.None ? null : Make(board.world, type);
}
