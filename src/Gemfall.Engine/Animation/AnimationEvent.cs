namespace Gemfall.Engine;

/// <summary>
/// A point of a clip at which the player calls back. An event that <paramref name="halts"/> stops the clip
/// there (the pose of that time stays) until <see cref="Animation.Resume"/>; a callback may halt it too.
/// </summary>
public sealed record AnimationEvent(float time, string name, Action? callback = null, bool halts = false);
