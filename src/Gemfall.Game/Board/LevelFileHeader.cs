using System.Globalization;

namespace Gemfall.Game.Board;

/// <summary>
/// The goal and limit kind of a level, read from its text without building a definition: all the level map needs
/// to pick a marker's goal icon.
/// </summary>
public readonly record struct LevelFileHeader(Target Target, LIMIT LimitType)
{
    /// <summary>
    /// Reads the "MODE" and "LIMIT" lines of a level text. A value that is absent, does not parse or names no goal
    /// or limit kind keeps the one in <paramref name="current"/> (SCORE and MOVES by default), as the level reader
    /// refuses such a line. "COLOR LIMIT" lines do not start with "LIMIT"
    /// and so are not read.
    /// </summary>
    public static LevelFileHeader Read(string text, LevelFileHeader current = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        Target target = current.Target;
        LIMIT limitType = current.LimitType;
        foreach (string line in text.Split('\n'))
        {
            if (line.StartsWith("MODE", StringComparison.Ordinal))
            {
                if (TryParse(line.Replace("MODE", "", StringComparison.Ordinal).Trim(), out int mode) && Enum.IsDefined((Target)mode))
                {
                    target = (Target)mode;
                }
            }
            else if (line.StartsWith("LIMIT", StringComparison.Ordinal))
            {
                string rest = line.Replace("LIMIT", "", StringComparison.Ordinal).Trim();
                int slash = rest.IndexOf('/', StringComparison.Ordinal);
                if (TryParse(slash < 0 ? rest : rest[..slash], out int type) && Enum.IsDefined((LIMIT)type))
                {
                    limitType = (LIMIT)type;
                }
            }
        }

        return new LevelFileHeader(target, limitType);
    }

    private static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
