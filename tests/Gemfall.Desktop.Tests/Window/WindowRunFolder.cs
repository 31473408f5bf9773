namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// A window test's own folder: the replay scripts it writes, the node dumps and pictures the game leaves there and the
/// data folder of its runs, removed after the test.
/// </summary>
public abstract class WindowRunFolder : IDisposable
{
    protected WindowRunFolder(string prefix) => Dir = Directory.CreateTempSubdirectory(prefix).FullName;

    protected string Dir { get; }

    /// <summary>The data folder the test's runs share, so a second start finds what the first one left.</summary>
    protected string Data => Path.Combine(Dir, "data");

    protected string Script(string name, params IEnumerable<string> lines)
    {
        var path = Path.Combine(Dir, name);
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    private protected WindowShapeTests.NodeTree Tree(string file) => WindowShapeTests.NodeTree.Read(Path.Combine(Dir, file));

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Script steps more than one window test walks through.</summary>
internal static class WindowSteps
{
    /// <summary>A new player's "Tournaments" and the onboarding's pages, up to its last one (the free match, the login).</summary>
    public static readonly string[] ToTheOnboardingEnd =
    [
        "wait 0.5", "tap Play_Tournament", "wait 2",
        "tap StartBtn", "wait 0.3",
        "tap OnboardingHowTutorialWindowUI/NextBtn", "wait 0.3",
        "tap OnboardingPrizesTutorialWindowUI/NextBtn", "wait 0.3",
        "tap OnBoardingBoostYourChanceWindowUI/NextBtn", "wait 0.3",
        "tap OnBoardingCheckLeaderboardWindowUI/NextBtn", "wait 0.3",
        "tap OnBoardingFreeTokensWindowUI/NextBtn", "wait 1",
    ];
}
