namespace Gemfall.Game.Tests.Board;

/// <summary>
/// Tests that run a board touch the board controller's static references and the current world, so they run
/// one after another: put <c>[Collection(BoardCollection.Name)]</c> on such a test class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BoardCollection
{
    public const string Name = "Board statics";
}
