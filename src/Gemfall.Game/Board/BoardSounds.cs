using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation;

namespace Gemfall.Game.Board;

/// <summary>Names of the board's sound clips (synthesised by <see cref="GameSounds"/>), and playing them when the sound set has them.</summary>
internal static class BoardSounds
{
    public const string BlockDestroy = GameSounds.BlockDestroy;
    public const string WrongMatch = GameSounds.WrongMatch;
    public const string NoMatch = GameSounds.NoMatch;
    public const string AppearStipedColorBomb = GameSounds.AppearStipedColorBomb;
    public const string AppearPackage = GameSounds.AppearPackage;
    public const string StrippedExplosion = GameSounds.StrippedExplosion;
    public const string DestroyPackage = GameSounds.DestroyPackage;
    public const string Explosion = GameSounds.Explosion;
    public const string ColorBombExpl = GameSounds.ColorBombExpl;
    public const string BoostBomb = GameSounds.BoostBomb;
    public const string BoostColorReplace = GameSounds.BoostColorReplace;
    public static readonly string[] Destroy = GameSounds.Destroy;
    public static readonly string[] Drop = GameSounds.Drop;
    /// <summary>Level complete: [0] when the goal is met, [1] the win.</summary>
    public static readonly string[] Complete = GameSounds.Complete;
    public static readonly string[] Star = GameSounds.Star;

    /// <summary>
    /// Randomness for looks and sounds only, kept apart from the game's seeded source so that what a player
    /// sees never changes which items a seeded game produces.
    /// </summary>
    public static readonly CosmeticRandom Cosmetic = new();

    public static void Play(string name)
    {
        if (!World.HasCurrent)
        {
            return;
        }

        IAudio audio = World.Current.Services.Audio;
        if (audio.HasClip(name))
        {
            audio.PlaySound(name);
        }
    }

    public static void PlayAny(string[] names) => Play(names[Cosmetic.Next(0, names.Length)]);
}

/// <summary>A thread-safe random source for presentation.</summary>
internal sealed class CosmeticRandom
{
    public int Next(int min, int max) => Random.Shared.Next(min, max);

    public float Range(float min, float max) => min + (float)Random.Shared.NextDouble() * (max - min);

    /// <summary>A uniformly drawn point of the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
