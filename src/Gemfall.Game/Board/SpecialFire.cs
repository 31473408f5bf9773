using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// A special item going off: a striped item clearing its row (<see cref="Horizontal"/>) or column along the
/// <see cref="Beam"/> the board laid over it, a package blowing its block, or a colour bomb taking the items of
/// <see cref="Colour"/>.
/// </summary>
public readonly record struct SpecialFire(LevelManager Board, Node At, ItemsTypes Kind, int Colour, Item? Item = null, Node? Beam = null, bool Horizontal = false);
