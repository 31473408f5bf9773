using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Gemfall.Game.Board;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Presentation;

namespace Gemfall.Game.App;

/// <summary>
/// Joins the board to its look, sound and hand-over as soon as the game's code is loaded, so every board (the
/// game scene, a still of one level, a tool's or a test's board) shows and sounds the same without each place
/// that builds one having to remember it.
/// </summary>
internal static class BoardWiring
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own wiring; nothing outside the game loads it.")]
    internal static void Wire()
    {
        BoardPictures.Current = BoardArtPictures.Instance;
        BoardLook.Listen();
        BoardHandOver.Current = GameHandOver.Instance;
        BoardHandOver.StartMatchLevel = GameHandOver.StartMatchLevel;
    }
}
