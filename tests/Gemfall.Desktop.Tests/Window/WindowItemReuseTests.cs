using System.Globalization;
using System.Numerics;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// The level's boards bring destroyed items back as the refill's new items. Played in the real window through
/// many refills (the first level's lesson, swaps by drag and by two clicks, a swap tried while the board still
/// moves, the hint's swell and the glints while it rests, every match's explosion), a run that reuses its items
/// must be the run that makes every item anew, frame for frame: the same nodes on screen in the same places at the
/// same moments (no glint, ring or lesson left on an item that came back), the same pictures but for the items'
/// breathing (its rate comes from the looks' own unseeded source), the same board at the end as the same swaps
/// make headless, and nothing in the log.
/// </summary>
public sealed class WindowItemReuseTests() : WindowRunFolder("gemfall-reuse-")
{
    private const int Level = 1, Seed = 1, Swaps = 5;
    // The lesson of the first level shows by then; each swap's cascade has come to rest, the hint has swelled and
    // a glint or two have come and gone, before the next.
    private const float FirstWait = 3f, SettleSeconds = 5f;

    [WindowFact]
    public void A_level_played_through_many_refills_looks_and_ends_the_same_with_items_reused_as_with_new_ones()
    {
        var (lines, expected) = Plan();
        var script = Script("play.txt", lines);

        var reused = Play("reused", script);
        var fresh = Play("fresh", script, "--no-item-reuse");

        // The lesson showed over the board before the first touch, in both.
        Assert.All(new[] { fresh, reused }, run => Assert.Contains(OnScreen(run.Nodes[0].Text), n => n.What.StartsWith("Tutorial/Item ", StringComparison.Ordinal)));
        Assert.Equal(expected, reused.Board);
        Assert.Equal(expected, fresh.Board);
        Assert.Equal(fresh.Nodes.Count, reused.Nodes.Count);
        for (int i = 0; i < fresh.Nodes.Count; i++)
        {
            var (was, now) = (OnScreen(fresh.Nodes[i].Text), OnScreen(reused.Nodes[i].Text));
            Assert.Equal(was.Select(n => n.What), now.Select(n => n.What));
            for (int k = 0; k < was.Count; k++)
            {
                Assert.True(Vector2.Distance(was[k].At, now[k].At) <= MostMovedByBreathing,
                    $"{fresh.Nodes[i].Name}: {was[k].What} at {was[k].At} with new items, at {now[k].At} with items reused");
            }
        }

        var changed = Shots(lines).Select(shot => (shot, Share: Png.ChangedShare(
            Png.Read(Path.Combine(fresh.Folder, shot)), Png.Read(Path.Combine(reused.Folder, shot))))).ToList();
        Assert.True(changed.All(c => c.Share < MostChangedByBreathing),
            "share of the frame that differs with items reused: " + string.Join(", ", changed.Select(c => $"{c.shot} {c.Share:P2}")));
    }

    // The gems' breathing moves their edges by a pixel or two, and the shards of a burst sized by a breathing gem
    // by a few; a gem, a glint or a ring in another place is a cell (some 50 pixels) away. Over the whole board the
    // breathing alone changes some 3 to 4 % of a frame, so the pictures only catch what is grossly wrong; the
    // nodes on screen are the close check.
    private const double MostChangedByBreathing = 0.06;
    private const float MostMovedByBreathing = 5f;

    // Each node on screen by its path, whether a tap reaches it and its text, with its centre (a breathing gem keeps
    // its centre), in the order drawn.
    private static List<(string What, Vector2 At)> OnScreen(string dump)
    {
        using var json = System.Text.Json.JsonDocument.Parse(dump);
        var entries = new List<(string, Vector2)>();
        foreach (var n in json.RootElement.GetProperty("nodes").EnumerateArray())
        {
            var r = n.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            string text = n.TryGetProperty("text", out var t) ? t.GetString() ?? "" : "";
            entries.Add(($"{n.GetProperty("path").GetString()} {n.GetProperty("interactable").GetBoolean()} {text}",
                new Vector2(r[0] + r[2] / 2, r[1] + r[3] / 2)));
        }

        return entries;
    }

    private sealed record Run(string Folder, string Board, IReadOnlyList<(string Name, string Text)> Nodes);

    private Run Play(string name, string script, params string[] extra)
    {
        var folder = Path.Combine(Dir, name);
        Directory.CreateDirectory(folder);
        var data = Path.Combine(folder, "data");
        var result = DesktopProgram.Run(folder, ["--level", $"{Level}", "--seed", $"{Seed}", "--data-dir", data, "--script", script, .. extra]);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain(" ERROR ", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", result.Output.Replace("NoAudioHardwareException", "", StringComparison.Ordinal), StringComparison.Ordinal);
        var nodes = Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), File.ReadAllText(f))).ToList();
        Assert.NotEmpty(nodes);
        return new Run(folder, File.ReadAllText(Path.Combine(data, "levelstate.txt")), nodes);
    }

    private static IEnumerable<string> Shots(IEnumerable<string> lines) =>
        lines.Where(l => l.StartsWith("shot ", StringComparison.Ordinal)).Select(l => l["shot ".Length..]);

    // The swaps found and made headless with the same seed, one after another, and the script that makes them in
    // the window with a swap tried in the middle of each cascade, pictures and node dumps along the way.
    private static (List<string> Lines, string Expected) Plan()
    {
        var lines = new List<string>
        {
            $"wait {F(FirstWait)}", "shot lesson.png", "nodes 0-lesson.json",
        };
        using var level = new HeadlessLevel(Level, Seed);
        for (int i = 0; i < Swaps; i++)
        {
            var (col, row, dCol, dRow) = level.FirstMatchingSwap();
            Vector2 from = level.Centre(col, row), to = level.Centre(col + dCol, row + dRow);
            // A swap tried one cell over on the far side of the board while the first one's lines go: refused.
            int otherRow = row < 4 ? 7 : 1;
            Vector2 tryFrom = level.Centre(col, otherRow), tryTo = level.Centre(col, otherRow + 1);
            if (i % 2 == 0)
            {
                lines.Add($"drag {P(from)} {P(to)} 0.2");
            }
            else
            {
                lines.AddRange([$"click {P(from)}", "wait 0.1", $"click {P(to)}"]);
            }

            lines.AddRange([
                "wait 0.05", $"drag {P(tryFrom)} {P(tryTo)} 0.1",
                "wait 0.2", $"shot {i + 1}-cascade.png", $"nodes {i + 1}-cascade.json",
                "wait 1", $"shot {i + 1}-refilled.png",
                $"wait {F(SettleSeconds - 1.35f)}", $"shot {i + 1}-resting.png", $"nodes {i + 1}-resting.json",
            ]);
            level.SwapAndSettle(col, row, dCol, dRow, i == 0 ? FirstWait : 0f, SettleSeconds);
        }

        lines.AddRange(["key F2", "quit"]);
        return (lines, level.Colours());
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string P(Vector2 p) => $"{p.X.ToString("F1", CultureInfo.InvariantCulture)} {p.Y.ToString("F1", CultureInfo.InvariantCulture)}";
}
