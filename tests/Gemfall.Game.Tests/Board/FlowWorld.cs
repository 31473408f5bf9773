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
