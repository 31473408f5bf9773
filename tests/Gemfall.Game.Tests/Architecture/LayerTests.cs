using System.Reflection;
using Gemfall.Game.Ads;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Meta;
using Gemfall.Game.Presentation;
using NetArchTest.Rules;

namespace Gemfall.Game.Tests.Architecture;

/// <summary>
/// The arrows between the game's folders. Each folder lists the other folders of the game it may use (the
/// runtime and the engine it always may); naming anything of another folder (a field, a signature, a call, a
/// base type) fails. <c>App</c> wires everything and is not listed.
/// </summary>
public class LayerTests
{
    private const string Game = "Gemfall.Game";

    /// <summary>The folder, and the folders and types it may use besides the platform and itself.</summary>
    public static TheoryData<string, string[]> Layers => new()
    {
        // The rules: the engine only. The hand-over interface lives inside Board.
        { "Board", [] },
        // Look and sound listen to the board.
        { "Presentation", ["Board"] },
        // Map play: menus, economy, map.
        { "Meta", ["Board", "Presentation", "Client.Core"] },
        // The tournament client's facade and glue: the board's hand-over vocabulary, nothing else of the board;
        // and the ad manager, which lives on the client's root beside the facade (free tokens, doubled scores, the
        // full-screen ad before a replay). Ads itself knows nothing of the client.
        { "Client.Core", ["Board.HandOver", "Ads"] },
        // The tournament windows.
        { "Client.Ui", ["Board", "Presentation", "Client.Core"] },
        // House ads and mediation: they lift the board's bar for a banner and pay the tournament player through
        // the client (the player's id on rewarded videos, the balance read again after the server credited).
        { "Ads", ["Board", "Client.Core"] },
    };

    /// <summary>
    /// The arrows still allowed against the layering, each from one type to one type and each with its reason.
    /// Remove a line when its arrow goes; a new arrow is not added here but taken out of the code.
    /// </summary>
    private static readonly (string From, string To, string Why)[] Exceptions =
    [
        ("Presentation.Hud.Counter_", "Meta.InitScript", "the HUD's life and gem counters read the economy"),
        ("Meta.InitScript", "Ads.AdsManager", "the economy's rewarded videos ask the ad manager"),
        ("Ads.AdsManager", "Meta.InitScript", "a rewarded video for lives or gems pays through the economy"),
    ];

    private static readonly Assembly GameAssembly = typeof(LevelManager).Assembly;

    [Theory]
    [MemberData(nameof(Layers))]
    public void Folder_uses_only_what_it_is_allowed(string folder, string[] uses)
    {
        string[] exempt = [.. Exceptions.Where(e => e.From.StartsWith(folder + ".", StringComparison.Ordinal)).Select(e => Full(e.From))];
        TestResult result = Types.InAssembly(GameAssembly)
            .That().ResideInNamespace(Full(folder))
            .And().DoNotHaveNameMatching(ExactNames(exempt))
            .ShouldNot().HaveDependencyOnAny(Forbidden(folder, uses))
            .GetResult();

        Assert.True(result.IsSuccessful, Message(folder, result));
    }

    [Fact]
    public void Each_exception_adds_only_its_own_arrow()
    {
        foreach ((string from, string to, string why) in Exceptions)
        {
            string folder = Folder(from);
            string[] uses = Layers.Single(row => (string)row[0] == folder)[1] as string[] ?? [];
            TestResult result = Types.InAssembly(GameAssembly)
                .That().HaveNameMatching(ExactNames([Full(from)]))
                .ShouldNot().HaveDependencyOnAny([.. Forbidden(folder, uses).Where(f => !Full(to).StartsWith(f, StringComparison.Ordinal))])
                .GetResult();

            Assert.True(result.IsSuccessful, $"{from} ({why}): " + Message(folder, result));
        }
    }

    [Fact]
    public void Nothing_but_App_uses_App()
    {
        TestResult result = Types.InAssembly(GameAssembly)
            .That().DoNotResideInNamespace(Full("App"))
            .ShouldNot().HaveDependencyOn(Full("App"))
            .GetResult();

        Assert.True(result.IsSuccessful, Message("(any)", result));
    }

    /// <summary>Types of this test standing in for a board type that names something the board may not.</summary>
    public static TheoryData<Type> ForbiddenToTheBoard => new()
    {
        typeof(UsesPresentation),
        typeof(UsesMeta),
        typeof(UsesAds),
        typeof(UsesApp),
        typeof(UsesClient),
    };

    [Theory]
    [MemberData(nameof(ForbiddenToTheBoard))]
    public void The_board_rule_catches_an_arrow_out_of_the_board(Type probe)
    {
        TestResult result = Types.InAssembly(probe.Assembly)
            .That().HaveNameMatching(ExactNames([probe.FullName!]))
            .ShouldNot().HaveDependencyOnAny(Forbidden("Board", []))
            .GetResult();

        Assert.False(result.IsSuccessful);
    }

    /// <summary>
    /// Every folder of the game (and the tournament windows', before they exist) that <paramref name="folder"/>
    /// may not use. A folder of which only a part is allowed (the board's hand-over) is forbidden type by type.
    /// </summary>
    private static string[] Forbidden(string folder, string[] uses)
    {
        IEnumerable<string> areas = GameAssembly.GetTypes()
            .Select(t => t.Namespace ?? "")
            .Where(ns => ns.StartsWith(Game + ".", StringComparison.Ordinal))
            .Select(ns => ns[(Game.Length + 1)..])
            .Append("Client.Ui")
            .Distinct();
        var forbidden = new List<string>();
        foreach (string area in areas)
        {
            bool own = area == folder || area.StartsWith(folder + ".", StringComparison.Ordinal);
            bool allowed = uses.Any(u => area == u || area.StartsWith(u + ".", StringComparison.Ordinal));
            if (own || allowed)
            {
                continue;
            }

            if (uses.Any(u => u.StartsWith(area + ".", StringComparison.Ordinal)))
            {
                forbidden.AddRange(GameAssembly.GetTypes().Where(t => t.Namespace == Full(area) && !t.IsNested).Select(t => t.FullName!));
            }
            else
            {
                forbidden.Add(Full(area));
            }
        }

        return [.. forbidden];
    }

    private static string Full(string name) => $"{Game}.{name}";

    private static string Folder(string typeName) =>
        typeName.StartsWith("Client.", StringComparison.Ordinal) ? string.Join('.', typeName.Split('.').Take(2)) : typeName.Split('.')[0];

    /// <summary>A pattern matching exactly these types by simple name (NetArchTest matches names, not full names).</summary>
    private static string ExactNames(string[] fullNames) =>
        fullNames.Length == 0 ? "^$" : "^(" + string.Join('|', fullNames.Select(n => System.Text.RegularExpressions.Regex.Escape(n[(n.LastIndexOf('.') + 1)..]))) + ")$";

    private static string Message(string folder, TestResult result) =>
        $"{folder} names what it may not: " + string.Join(", ", result.FailingTypeNames ?? []);
}

#pragma warning disable CS0649, CS0169, IDE0051, CA1812 // probes of the board rule: the fields are there only to be named
internal sealed class UsesPresentation { private BoardArtPictures? _look; }

internal sealed class UsesMeta { private InitScript? _economy; }

internal sealed class UsesAds { private AdsManager? _ads; }

internal sealed class UsesApp { private AppOptions? _app; }

internal sealed class UsesClient { private KolvaneHelper? _glue; }
#pragma warning restore CS0649, CS0169, IDE0051, CA1812
