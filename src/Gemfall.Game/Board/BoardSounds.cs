using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// Names of the board's sound clips, and playing them through the engine's audio when the sound set has them.
/// The sound set (Presentation's synthesiser) makes its clips under these names.
/// </summary>
internal static class BoardSounds
{
    public const string Click = "click";
    public const string MapMusic = "music_menu";
    public const string BlockDestroy = "block_destroy";
    public const string WrongMatch = "wrongMatch";
    public const string NoMatch = "noMatch";
    public const string AppearStipedColorBomb = "appearStipedColorBomb";
    public const string AppearPackage = "appearPackage";
    public const string StrippedExplosion = "strippedExplosion";
    public const string DestroyPackage = "destroyPackage";
    public const string Explosion = "explosion";
    public const string ColorBombExpl = "colorBombExpl";
    public const string BoostBomb = "boostBomb";
    public const string BoostColorReplace = "boostColorReplace";
    public static readonly string[] Destroy = ["destroy1", "destroy2", "destroy3"];
    public static readonly string[] Drop = ["drop1", "drop2", "drop3"];
    /// <summary>Level complete: [0] when the goal is met, [1] the win.</summary>
    public static readonly string[] Complete = ["complete1", "complete2"];
    public static readonly string[] Star = ["star1", "star2", "star3"];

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
