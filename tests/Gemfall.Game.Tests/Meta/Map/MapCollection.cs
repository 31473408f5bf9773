namespace Gemfall.Game.Tests.Meta.Map;

/// <summary>
/// The map keeps its instance, progress store and events in statics of the current world, so map tests run
/// one after another: put <c>[Collection(MapCollection.Name)]</c> on such a test class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MapCollection
{
    public const string Name = "Map statics";
}
