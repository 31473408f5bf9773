using System.Diagnostics;
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;
using Gemfall.Game.Meta;
using Gemfall.Server;

namespace Gemfall.TournamentTiming;

/// <summary>
/// How long a player waits in the tournament client, the whole game headless with the game's own server started
/// in-process on a fresh data folder, as the desktop does: from "Tournaments" on the start screen to the onboarding
/// with its guest account made; from the map's "Tournaments" (client closed after that) to the lobby with its cards;
/// the same on a second start (a new world and a new server on the same data); and from the lobby's Play Now on the
/// free tournament to its booster offer and, after the offer's Play, to a board that takes a swap. Wall time, with
/// the loop stepped at 60 frames a second of game time as fast as the machine goes (the server answers in real time);
/// for the steps that wait on clips, the longer of wall and game time.
/// </summary>
public static class Program
{
    private const float Step = 1f / 60f;

    public static async Task<int> Main(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        Console.WriteLine("round  tournaments->onboarding ms  map button->lobby ms  second start->lobby ms  join->offer ms  offer play->board ms  join->board ms");
        var all = new List<double[]>();
        for (int round = 1; round <= rounds; round++)
        {
            var r = await Measure();
            all.Add(r);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,26:F0}  {2,19:F0}  {3,22:F0}  {4,14:F0}  {5,20:F0}  {6,14:F0}",
                round, r[0], r[1], r[2], r[3], r[4], r[3] + r[4]));
        }
        double Median(int i)
        {
            var v = all.Select(a => i < 5 ? a[i] : a[3] + a[4]).OrderBy(x => x).ToArray();
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "median {0,25:F0}  {1,19:F0}  {2,22:F0}  {3,14:F0}  {4,20:F0}  {5,14:F0}",
            Median(0), Median(1), Median(2), Median(3), Median(4), Median(5)));
        return 0;
    }

    private static async Task<double[]> Measure()
    {
        string data = Directory.CreateTempSubdirectory("gemfall-timing-").FullName;
        var store = new MemoryStore();
        var hosts = new List<KolvaneServerHost>();
        try
        {
            double onboarding, mapToLobby, joinToOffer, offerToBoard;
            using (var world = NewWorld(store))
            {
                var loop = new GameLoop(world);
                var app = GemfallApp.Install(world, Options(data, hosts));
                loop.Tick(Step);
                app.FirstFrameShown();
                // Pressed at once: the server is still starting, as for a player who knows the way.
                var sw = Stopwatch.StartNew();
                Click(world, loop, "Play_Tournament");
                Until(loop, () => Kolvane.IsUserLoggedIn && KolvaneUI.Instance?.LastWindow == KolvaneUI.OnboardingStartWindow, "the guest account");
                onboarding = sw.Elapsed.TotalMilliseconds;

                KolvaneUI.Instance!.BackToGame();
                loop.RunFor(1f, Step);
                sw.Restart();
                Click(world, loop, InGameUIHelper.OpenKolvaneButton);
                var lobby = KolvaneWindows.Instance!.tournamentLobbyScreenUI!.tournamentLobby!.GetComponent<TournamentLobbyUI>()!;
                Until(loop, () => lobby.cards.Count > 0, "the lobby's cards");
                loop.Tick(Step);
                mapToLobby = sw.Elapsed.TotalMilliseconds;

                var list = Kolvane.Instance!.m_AllTournaments!;
                int free = list.FindLastIndex(t => t is { f2p: true, secondsLeft: > 0 });
                lobby.listBox!.currentIndex = free;
                lobby.ScrollViewDidFinishScrollingOnIndex(free);
                lobby.listBox.ManualDrag(free);
                Until(loop, () => !lobby.listBox.LerpH, "the carousel to reach the free tournament");
                // These waits include the clips of the offer and the board's entrance, which run on game time: what a
                // player at 60 frames a second waits is the longer of the wall time and the game time.
                sw.Restart();
                double game = Time.timeAsDouble;
                Click(world, loop, $"Card{free}/Panel/JoinNowBtn");
                Until(loop, () => Menus.IsOpen("MenuOfferBooster") && Menus.Find("MenuOfferBooster")?.GetComponent<Animation>() is not { isPlaying: true }, "the booster offer");
                joinToOffer = Math.Max(sw.Elapsed.TotalMilliseconds, (Time.timeAsDouble - game) * 1000);
                sw.Restart();
                game = Time.timeAsDouble;
                Click(world, loop, "MenuOfferBooster/Image/Play");
                var board = LevelManager.THIS!;
                Until(loop, () => board.gameStatus == GameState.Playing && !board.dragBlocked, "a board that takes a swap");
                offerToBoard = Math.Max(sw.Elapsed.TotalMilliseconds, (Time.timeAsDouble - game) * 1000);
            }
            foreach (var h in hosts) await h.DisposeAsync();
            hosts.Clear();

            double secondStart;
            using (var world = NewWorld(store))
            {
                var loop = new GameLoop(world);
                var app = GemfallApp.Install(world, Options(data, hosts));
                loop.Tick(Step);
                app.FirstFrameShown();
                var sw = Stopwatch.StartNew();
                Click(world, loop, "Play_Tournament");
                Until(loop, () => KolvaneWindows.Instance?.tournamentLobbyScreenUI?.tournamentLobby?.GetComponent<TournamentLobbyUI>()?.cards.Count > 0, "the lobby on a second start");
                loop.Tick(Step);
                secondStart = sw.Elapsed.TotalMilliseconds;
            }
            return [onboarding, mapToLobby, secondStart, joinToOffer, offerToBoard];
        }
        finally
        {
            foreach (var h in hosts) await h.DisposeAsync();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static World NewWorld(MemoryStore store)
    {
        var world = new World(new Services { Store = store, Audio = new SilentAudio(), Log = new RecordingLog() }) { ScreenWidth = 540, ScreenHeight = 960 };
        world.MakeCurrent();
        return world;
    }

    private static AppOptions Options(string data, List<KolvaneServerHost> hosts) => new()
    {
        DataDirectory = data,
        EmbeddedServer = async (db, ct) =>
        {
            var host = await KolvaneServer.StartAsync(new KolvaneServerOptions { DatabasePath = db, ConfigureLogging = _ => { } }, ct).ConfigureAwait(false);
            lock (hosts) hosts.Add(host);
            return host.BaseUrl;
        },
    };

    private static void Until(GameLoop loop, Func<bool> condition, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("no " + what + " after 60 s");
            loop.Tick(Step);
            Thread.Sleep(1);
        }
    }

    private static void Click(World world, GameLoop loop, string path)
    {
        Node node = Find(world, path) ?? throw new InvalidOperationException($"no active '{path}'");
        var at = UiRect.ScreenCentre(node);
        world.Input.FeedPointerDown(at.X, at.Y);
        loop.Tick(Step);
        world.Input.FeedPointerUp(at.X, at.Y);
        loop.Tick(Step);
    }

    private static Node? Find(World world, string path)
    {
        string[] parts = path.Split('/');
        foreach (Canvas canvas in world.CanvasList.OrderByDescending(c => c.sortingOrder))
        {
            if (!canvas.node.activeInHierarchy) continue;
            foreach (var n in Deep(canvas.node))
            {
                if (n.name != parts[0] || !n.activeInHierarchy) continue;
                var found = parts.Length == 1 ? n : n.Find(string.Join('/', parts.Skip(1)));
                if (found is { activeInHierarchy: true }) return found;
            }
        }
        return null;
    }

    private static IEnumerable<Node> Deep(Node n)
    {
        yield return n;
        foreach (var c in n.Children)
            foreach (var d in Deep(c)) yield return d;
    }
}
