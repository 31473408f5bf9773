using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Meta;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// A game scene's long-lived objects around a board: the tournament glue and the ad manager, and a record of
/// the menus the flow asked for.
/// </summary>
internal sealed class FlowWorld
{
    public KolvaneHelper Glue { get; }
    public AdsManager Ads { get; }
    public List<string> OpenedMenus { get; } = new();

    /// <summary>Five colours, no line of three, and one move that makes a line (so the board is never reshuffled).</summary>
    public static readonly string[] QuietBoard =
    [
        "0 0 1 0 2",
        "1 2 3 4 3",
        "2 3 4 1 4",
        "3 4 0 2 1",
        "4 1 2 3 0",
    ];

    /// <summary>The quiet board, in play.</summary>
    public static BoardFixture Playing(string header = "MODE 0")
    {
        var b = BoardFixture.Create(QuietBoard.Select(_ => "11 11 11 11 11").ToArray(), QuietBoard, header);
        b.Board.gameStatus = GameState.Playing;
        return b;
    }

    public FlowWorld(World world)
    {
        Glue = new Node(world, "KolvaneHelper").AddComponent<KolvaneHelper>();
        Ads = new Node(world, "AdsManager").AddComponent<AdsManager>();
        Menus.Opened += OpenedMenus.Add;
    }

    /// <summary>Level texts by resource name, for boards prepared the way the game prepares them.</summary>
    public sealed class LevelTexts(Dictionary<string, string> texts) : IResources
    {
        public string? LoadText(string name) => texts.GetValueOrDefault(name);

        public byte[]? LoadBytes(string name) => null;
    }
}
