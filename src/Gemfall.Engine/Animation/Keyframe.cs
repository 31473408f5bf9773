using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// A value at a time of a clip. <paramref name="ease"/> shapes the motion that arrives at this key from the
/// one before it. The value's components are used as the track's property needs (x; x, y; r, g, b, a).
/// </summary>
public readonly record struct Keyframe(float time, Vector4 value, Ease ease = Ease.Linear);
