using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gemfall.Server.Hosting;

/// <summary>
/// The tournaments the server offers, read from a JSON file. Times are relative: a tournament starts
/// <see cref="Entry.StartsInMinutes"/> after it is put on (negative: already running) and lasts
/// <see cref="Entry.DurationMinutes"/>; when one ends, the next edition is put on the same way, so a server that runs
/// for days always has something to play. A daily one runs from midnight to midnight (UTC); one that announces its
/// next edition keeps that edition on the list, as upcoming, while the current one runs.
/// </summary>
internal sealed class TournamentSeed
{
    public const string DefaultFileName = "tournaments.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string GameUid { get; init; } = "gemfall";

    /// <summary>Levels a practice match picks from.</summary>
    public List<int> PracticeLevels { get; init; } = [1, 2, 3, 4, 5];

    public List<Entry> Tournaments { get; init; } = [];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Seed", DefaultFileName);

    public static TournamentSeed Load(string? path)
    {
        string file = path ?? DefaultPath;
        TournamentSeed seed;
        if (path is null && !File.Exists(file))
        {
            // A host that references this project without copying its files still gets the shipped tournaments.
            using Stream? embedded = typeof(TournamentSeed).Assembly.GetManifestResourceStream("Gemfall.Server.Seed." + DefaultFileName);
            if (embedded is null)
            {
                throw new FileNotFoundException("The tournament seed file is missing.", file);
            }
            seed = JsonSerializer.Deserialize<TournamentSeed>(embedded, Json) ?? new TournamentSeed();
        }
        else
        {
            using FileStream stream = File.OpenRead(file);
            seed = JsonSerializer.Deserialize<TournamentSeed>(stream, Json) ?? new TournamentSeed();
        }
        seed.Validate(file);
        return seed;
    }

    private void Validate(string file)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (Entry entry in Tournaments)
        {
            string problem =
                string.IsNullOrWhiteSpace(entry.Key) ? "a tournament without a key" :
                !keys.Add(entry.Key) ? $"the key \"{entry.Key}\" twice" :
                string.IsNullOrWhiteSpace(entry.Name) ? $"\"{entry.Key}\" without a name" :
                entry.DurationMinutes <= 0 ? $"\"{entry.Key}\" with a duration that is not positive" :
                entry.EntryFee < 0 ? $"\"{entry.Key}\" with a negative entry fee" :
                entry.FreeEntries < 0 ? $"\"{entry.Key}\" with a negative number of free entries" :
                entry.Level is < 1 ? $"\"{entry.Key}\" with a level below 1" :
                "";
            if (problem.Length > 0)
            {
                throw new InvalidDataException($"Tournament seed {file}: {problem}.");
            }
        }
        if (PracticeLevels.Count == 0 || PracticeLevels.Any(level => level < 1))
        {
            throw new InvalidDataException($"Tournament seed {file}: practice levels must be level numbers, at least one.");
        }
    }

    internal sealed class Entry
    {
        public string Key { get; init; } = "";

        public string Name { get; init; } = "";

        public string? Message { get; init; }

        public double EntryFee { get; init; }

        public bool Cash { get; init; }

        [JsonPropertyName("f2p")]
        public bool FreeToPlay { get; init; }

        public double StartsInMinutes { get; init; }

        public double DurationMinutes { get; init; } = 60;

        /// <summary>Runs from midnight to midnight (UTC), whatever the start and duration say.</summary>
        public bool Daily { get; init; }

        /// <summary>
        /// The next edition is on the list, as upcoming, for as long as the current one runs: it starts when this one
        /// ends, so players always see what comes next.
        /// </summary>
        public bool AnnounceNext { get; init; }

        /// <summary>Absolute URL, or a path on this server such as "/images/tournament.png".</summary>
        public string? ImageUrl { get; init; }

        public string? Payout { get; init; }

        public Payouts? Payouts { get; init; }

        /// <summary>Entry password, hashed when the tournament is put on; null for an open tournament.</summary>
        public string? Password { get; init; }

        public int FreeEntries { get; init; }

        /// <summary>The level everyone plays; null: one picked from the practice levels per edition.</summary>
        public int? Level { get; init; }

        public List<string> Rules { get; init; } = [];
    }

    internal sealed class Payouts
    {
        public string Name { get; init; } = "";

        public List<Place> Data { get; init; } = [];
    }

    internal sealed class Place
    {
        public int Position { get; init; }

        public string Amount { get; init; } = "";
    }
}
