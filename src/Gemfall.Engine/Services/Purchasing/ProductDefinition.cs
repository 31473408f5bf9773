namespace Gemfall.Engine;

/// <summary>A consumable product the game asks the store for, by the id both sides know it by.</summary>
public sealed record ProductDefinition(string id);
