using System.CommandLine;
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
        // Each option applies itself as it is read; the last of a repeated one wins, as it is applied last.
        var command = new RootCommand { TreatUnmatchedTokensAsErrors = false };
        command.Options.Clear();
        command.Directives.Clear();
        var help = new Option<bool>("--help", "-h") { Arity = ArgumentArity.Zero };
        command.Options.Add(help);
        void Add(string name, Action<string> apply) => command.Options.Add(new Option<string>(name)
        {
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                try
                {
                    if (result.Tokens.Count == 0) throw new ArgumentException($"{name} needs a value.");
                    foreach (var token in result.Tokens) apply(token.Value);
                }
                catch (Exception bad) when (bad is ArgumentException or IOException or UnauthorizedAccessException)
                {
                    result.AddError(bad.Message);
                }
                return name;
            },
        });
        Add("--urls", v => options.Urls = v);
        Add("--db", v => options.DatabasePath = v);
        Add("--seed", v => options.TournamentSeedPath = v);
        Add("--access-token-seconds", v => options.AccessTokenLifetime = TimeSpan.FromSeconds(Number(v)));
        Add("--otp", v => options.FixedOneTimeCode = v);
        Add("--auth-attempts", v => options.AuthAttemptsPerWindow = Number(v));
        var lenient = new Option<bool>("--lenient") { Arity = ArgumentArity.Zero };
        command.Options.Add(lenient);
        Add("--receipt-key-file", v => options.ReceiptSigningKey = ReadKey(v));
        Add("--ad-mode", v => options.Ads.Mode = Enum.TryParse(v, ignoreCase: true, out HouseAdMode mode) && Enum.IsDefined(mode)
            ? mode
            : throw new ArgumentException("--ad-mode is one of Rotate, HousePng, HouseGif, Mediation, IronSource."));
        Add("--ad-reward-key-file", v => options.Ads.RewardKey = File.ReadAllText(v).Trim());
        Add("--score-grace-seconds", v => options.ScoreGracePeriod = TimeSpan.FromSeconds(Number(v)));
        Add("--clock-offset-minutes", v => options.ClockOffset = TimeSpan.FromMinutes(Number(v)));
        Add("--settle-step-delay-ms", v => options.SettlementStepDelay = TimeSpan.FromMilliseconds(Number(v)));

        // No response files: an argument starting with @ is a value like any other.
        ParseResult parsed = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        string? problem = parsed.Errors.Count > 0 ? parsed.Errors[0].Message
            : parsed.UnmatchedTokens.Count > 0 ? $"Unknown option {parsed.UnmatchedTokens[0]}."
            : null;
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (parsed.GetValue(help))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        if (parsed.GetValue(lenient)) options.StrictWire = false;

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
