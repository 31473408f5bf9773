namespace Gemfall.Desktop.Tests.App;

/// <summary>The whole-app tournament flows share the client's process-wide objects: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TournamentFlowCollection
{
    public const string Name = "Tournament flows";
}
