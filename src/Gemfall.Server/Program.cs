using System.Globalization;

namespace Gemfall.Server;

/// <summary>
/// Runs the local server from the command line:
/// <c>dotnet run --project src/Gemfall.Server -- --urls http://127.0.0.1:5080 --db PATH</c>.
/// </summary>
internal static class Program
{
    private const string Usage = """
        Gemfall local Kolvane server

          --urls URLS                 addresses to listen on, ";"-separated, loopback only (default http://127.0.0.1:5080)
          --db PATH|CONNECTION        SQLite file, created when missing (default gemfall-server.db in the working folder);
                                      or a PostgreSQL database shared by several server processes, as
                                      "Host=…;Database=…;Username=…;Password=…" or postgres://user:password@host/database
          --seed PATH                 tournament seed file (default: the one shipped beside the server)
          --access-token-seconds N    lifetime of an access token (default 3600)
          --otp CODE                  use this one-time code instead of random ones (demos only)
          --auth-attempts N           logins and code attempts allowed per minute and address (default 20)
          --lenient                   accept requests whose headers differ from the game client's
          --receipt-key-file PATH     check test-store receipts against the Base64 key in this file (the game's test-store.key)
          --ad-mode MODE              house ads: Rotate (default), HousePng, HouseGif, Mediation or IronSource
          --ad-reward-key-file PATH   file holding the key that signs the ad network's reward callbacks
                                      (default: a new random key each run)
          --score-grace-seconds N     how long after a tournament's end its scores are still taken (default 900)
          --clock-offset-minutes N    run the server's clock N minutes ahead (trying out the schedule)
          --settle-step-delay-ms N    pause after each prize paid at the end of a run (trying out a crash mid-way)
        One-time codes and mail links are written to the log (category Gemfall.Server.Outbox).
        """;

    public static async Task<int> Main(string[] args)
    {
        var options = new KolvaneServerOptions { Urls = "http://127.0.0.1:5080", DatabasePath = "gemfall-server.db" };
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "--urls": options.Urls = Value(); break;
                    case "--db": options.DatabasePath = Value(); break;
                    case "--seed": options.TournamentSeedPath = Value(); break;
                    case "--access-token-seconds": options.AccessTokenLifetime = TimeSpan.FromSeconds(Number(Value())); break;
                    case "--otp": options.FixedOneTimeCode = Value(); break;
                    case "--auth-attempts": options.AuthAttemptsPerWindow = Number(Value()); break;
                    case "--lenient": options.StrictWire = false; break;
                    case "--receipt-key-file": options.ReceiptSigningKey = ReadKey(Value()); break;
                    case "--ad-mode":
                        options.Ads.Mode = Enum.TryParse(Value(), ignoreCase: true, out HouseAdMode mode) && Enum.IsDefined(mode)
                            ? mode
                            : throw new ArgumentException("--ad-mode is one of Rotate, HousePng, HouseGif, Mediation, IronSource.");
                        break;
                    case "--ad-reward-key-file": options.Ads.RewardKey = File.ReadAllText(Value()).Trim(); break;
                    case "--score-grace-seconds": options.ScoreGracePeriod = TimeSpan.FromSeconds(Number(Value())); break;
                    case "--clock-offset-minutes": options.ClockOffset = TimeSpan.FromMinutes(Number(Value())); break;
                    case "--settle-step-delay-ms": options.SettlementStepDelay = TimeSpan.FromMilliseconds(Number(Value())); break;
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    default: throw new ArgumentException($"Unknown option {args[i]}.");
                }
            }
        }
        catch (Exception bad) when (bad is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(bad.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            await using KolvaneServerHost server = await KolvaneServer.StartAsync(options).ConfigureAwait(false);
            Console.WriteLine($"Gemfall server listening on {server.BaseUrl}, database {server.DatabasePath}. Ctrl+C stops it.");
            await server.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
        catch (Exception failed) when (failed is ArgumentException or IOException or InvalidDataException)
        {
            Console.Error.WriteLine($"The server did not start: {failed.Message}");
            return 1;
        }
    }

    private static byte[] ReadKey(string path)
    {
        try
        {
            byte[] key = Convert.FromBase64String(File.ReadAllText(path).Trim());
            return key.Length >= 16 ? key : throw new ArgumentException($"The key in {path} is shorter than 128 bits.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new ArgumentException($"The receipt key file {path} cannot be read: {e.Message}");
        }
    }

    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : throw new ArgumentException($"\"{text}\" is not a positive whole number.");
}
