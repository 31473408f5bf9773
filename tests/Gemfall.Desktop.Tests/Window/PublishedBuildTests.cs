using System.Diagnostics;
using System.Runtime.InteropServices;
using Gemfall.Desktop.Launch;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// Publishes the Linux build the way a release is made (build/publish.sh, into a temporary folder) and plays it
/// in an environment with no .NET on the path: what a player who downloads the archive gets.
/// </summary>
public sealed class PublishedBuildTests : IClassFixture<PublishedBuildTests.Published>
{
    private readonly Published _build;

    public PublishedBuildTests(Published build) => _build = build;

    [PublishedLinuxFact]
    public void The_folder_holds_the_runtime_the_readme_and_the_font_licence_and_the_archive_holds_the_folder()
    {
        var dir = _build.Folder;
        foreach (var file in new[] { "Gemfall", "libcoreclr.so", "libSDL2-2.0.so.0", "README.txt", "LICENSE-DejaVu.txt", "Fonts/DejaVuSans.ttf" })
            Assert.True(File.Exists(Path.Combine(dir, file)), $"{file} is missing from {dir}\n{_build.Log}");
        Assert.Contains("If the game crashes", File.ReadAllText(Path.Combine(dir, "README.txt")));

        var listing = Published.Exec("tar", ["-tzf", Path.Combine(_build.Root, "Gemfall-linux-x64.tar.gz")], null, TimeSpan.FromMinutes(1));
        Assert.Equal(0, listing.ExitCode);
        var entries = listing.Output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("Gemfall/Gemfall", entries);
        Assert.Contains("Gemfall/README.txt", entries);
    }

    [PublishedLinuxFact]
    public void It_draws_the_start_screen_and_tells_its_version_with_no_dotnet_on_the_path()
    {
        var shot = Path.Combine(_build.Root, "start.png");
        var run = _build.RunClean("--frames", "30", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        var img = Png.Read(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));
        Assert.True(Png.DistinctColours(img) > 500, $"only {Png.DistinctColours(img)} colours");
        // Built from the same sources as the test's own copy of the game, so it carries the same version.
        Assert.Contains(GameVersion.StartLine, run.Output);

        var version = _build.RunClean("--version");
        Assert.Equal(0, version.ExitCode);
        Assert.Equal(GameVersion.Title, version.Output.Trim());
    }

    /// <summary>One publish for the class: about ten seconds once the runtime packs are restored.</summary>
    public sealed class Published : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("gemfall-published-").FullName;
        public string Folder => Path.Combine(Root, "linux-x64");
        public string Log { get; } = "";

        public Published()
        {
            if (!PublishedLinuxFactAttribute.Applies) return;
            var script = Path.Combine(RepositoryRoot(), "build", "publish.sh");
            var result = Exec("bash", [script, "linux-x64", "--out", Root], env =>
            {
                // The test host's MSBuild settings belong to its own build, not to a nested one.
                foreach (var key in env.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList()) env.Remove(key);
            }, TimeSpan.FromMinutes(5));
            Log = result.ToString();
            if (result.ExitCode != 0) throw new InvalidOperationException("build/publish.sh failed:\n" + result);
        }

        /// <summary>
        /// Runs the published program with an empty environment but HOME (and the display, if there is one):
        /// no PATH, no DOTNET_ROOT, nothing of the SDK.
        /// </summary>
        internal DesktopProgram.Result RunClean(params string[] args)
        {
            var program = Path.Combine(Folder, "Gemfall");
            string[] all = [.. args, "--data-dir", Path.Combine(Root, "data"), "--seed", "1"];
            var home = Environment.GetEnvironmentVariable("HOME") ?? Root;
            if (DesktopProgram.HasDisplay)
            {
                return Exec(program, all, env =>
                {
                    var keep = new[] { "DISPLAY", "XAUTHORITY", "WAYLAND_DISPLAY", "XDG_RUNTIME_DIR" }
                        .ToDictionary(k => k, k => Environment.GetEnvironmentVariable(k));
                    env.Clear();
                    env["HOME"] = home;
                    foreach (var (k, v) in keep) if (v != null) env[k] = v;
                }, TimeSpan.FromMinutes(3));
            }
            // xvfb-run is a shell script and needs a PATH of its own; the game gets none.
            return Exec(DesktopProgram.XvfbRun!, ["-a", "-s", "-screen 0 1280x1024x24", "/usr/bin/env", "-u", "PATH", program, .. all], env =>
            {
                env.Clear();
                env["HOME"] = home;
                env["PATH"] = "/usr/bin:/bin";
            }, TimeSpan.FromMinutes(3));
        }

        internal static DesktopProgram.Result Exec(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment, TimeSpan timeout)
        {
            var psi = new ProcessStartInfo(file);
            foreach (var a in args) psi.ArgumentList.Add(a);
            environment?.Invoke(psi.Environment);
            return DesktopProgram.Capture(psi, timeout, file);
        }

        private static string RepositoryRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "build", "publish.sh"))) return dir.FullName;
            throw new InvalidOperationException("build/publish.sh not found above " + AppContext.BaseDirectory);
        }

        public void Dispose()
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>A test of the published Linux x64 build: it needs that platform and a window (see <see cref="WindowFactAttribute"/>).</summary>
public sealed class PublishedLinuxFactAttribute : FactAttribute
{
    public static bool Applies => OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64;

    public PublishedLinuxFactAttribute()
    {
        if (!Applies) Skip = "The published build is tested on Linux x64.";
        else if (!DesktopProgram.CanOpenWindow && !DesktopProgram.InCi)
            Skip = "No display and no xvfb-run on this machine (apt-get install xvfb xauth libgl1-mesa-dri).";
    }
}
