namespace Gemfall.Game.Presentation.Art;

/// <summary>The cut of each gem colour; colours differ in shape too, so colour-blind players can tell them apart.</summary>
internal enum GemShape { Circle, Square, Triangle, Hexagon, Drop, Star }
