/*
 * Checks level files by running each one through the game's own level reader and printing what
 * came out. Run parses the arguments, Expand turns directories into their .txt files, and
 * LevelReport.Check makes one report per path, which ToText or ToJson renders. A missing or
 * invalid file becomes a report rather than an exception, so the loop goes on to the next path and
 * the failure shows in the exit status. No state is kept between files or calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gemfall.Engine.CommandLine;

namespace Gemfall.Tools.Levels;

/// <summary><c>level check [--json] FILE…</c>: reads level files as the game does and reports each one.</summary>
public static class LevelCommand
{
    public const string Summary =
        "  level check [--json] FILE|DIR...   read level files as the game does; print each definition or its first bad line";

    /// <returns>0 when every file is a valid level, 1 when one is invalid or missing, 2 for a usage error.</returns>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0 || args[0] != "check")
        {
            error.WriteLine("usage: gemfall-tools level check [--json] FILE|DIR...");
            error.WriteLine("a directory stands for every .txt file in it");
            return 2;
        }

        var jsonFlag = Cli.Flag("--json");
        var files = Cli.Words("FILE");
        if (!Cli.TryParse(Cli.Command(jsonFlag, files), args[1..], token => $"unknown option {token}", out var result, out string? problem))
        {
            error.WriteLine(problem);
            return 2;
        }

        bool json = result.GetValue(jsonFlag);
        List<string> paths = (result.GetValue(files) ?? []).ToList();
        if (paths.Count == 0)
        {
            error.WriteLine("level check: no level files given");
            return 2;
        }

        int bad = 0;
        // Expand is lazy, so a directory is listed only when the loop reaches it, after the
        // reports of earlier paths are written.
        foreach (string file in Expand(paths))
        {
            LevelReport report = LevelReport.Check(file);
            if (!report.Valid)
            {
                bad++;
            }

            output.WriteLine(json ? ToJson(report) : ToText(report));
        }

        return bad == 0 ? 0 : 1;
    }

    // Level files are named by number, so 2.txt sorts before 10.txt.
    private static IEnumerable<string> Expand(List<string> paths)
    {
        foreach (string path in paths)
        {
            if (Directory.Exists(path))
            {
                // Length goes first because ordinal order alone would put "10" before "2"; among
                // names of equal length, ordinal order is also numeric order.
                foreach (string file in Directory.GetFiles(path, "*.txt")
                             .OrderBy(f => Path.GetFileNameWithoutExtension(f).Length)
                             .ThenBy(f => f, StringComparer.Ordinal))
                {
                    yield return file;
                }
            }
            else
            {
                // A path that does not exist also lands here, and LevelReport.Check then reports
                // it as not found.
                yield return path;
            }
        }
    }

    public static string ToText(LevelReport r)
    {
        // Found has to be tested before Valid: a file that could not be read is not valid either,
        // but it has no bad line to quote.
        if (!r.Found)
        {
            return $"{r.File}: {r.Error}";
        }

        if (!r.Valid)
        {
            return $"{r.File}: invalid at line {r.ErrorLine}: \"{r.ErrorText}\" ({r.Error})";
        }

        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"{r.File}: valid").AppendLine();
        text.Append(inv, $"  size          {r.MaxCols} x {r.MaxRows}").AppendLine();
        text.Append(inv, $"  target        {r.Target}").AppendLine();
        text.Append(inv, $"  limit         {r.LimitType} {r.Limit}").AppendLine();
        text.Append(inv, $"  colour limit  {r.ColorLimit}").AppendLine();
        text.Append(inv, $"  stars         {r.Stars[0]} / {r.Stars[1]} / {r.Stars[2]}").AppendLine();
        // This row shows the slots as the file gives them, the next as InitTargets leaves them, so
        // a designer can see which equal slots were joined.
        text.Append(inv, $"  goal slots    {Slots(r, r.CountsRead, r.CollectItemsRead, r.IngrTargetRead)}").AppendLine();
        text.Append(inv, $"  after merge   {Slots(r, r.IngrCountTarget, r.CollectItems, r.IngrTarget)}").AppendLine();
        // The last row has no line end of its own because Run writes the text with WriteLine.
        text.Append(inv, $"  target blocks {r.TargetBlocks}");
        return text.ToString();
    }

    /// <summary>
    /// Shows both goal slots, reading the kind from the array that belongs to the level's target. A
    /// target that is neither COLLECT nor INGREDIENT has no kind to name, so counts of 3 and 0 give
    /// "[3, 0]".
    /// </summary>
    private static string Slots(LevelReport r, int[] counts, Game.Board.CollectItems[] collect, Game.Board.Ingredients[] ingr)
    {
        string Slot(int i) => r.Target switch
        {
            Game.Board.Target.COLLECT => $"{counts[i]} x {collect[i]}",
            Game.Board.Target.INGREDIENT => $"{counts[i]} x {ingr[i]}",
            _ => counts[i].ToString(CultureInfo.InvariantCulture),
        };

        return $"[{Slot(0)}, {Slot(1)}]";
    }

    /// <summary>
    /// Gives one object without line breaks, so a run over many files prints one JSON object per
    /// line.
    /// </summary>
    public static string ToJson(LevelReport r)
    {
        using var buffer = new MemoryStream();
        // Read by people and scripts, never embedded in a page, so quotes and accents stay as they are.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("file", r.File);
            w.WriteBoolean("valid", r.Valid);
            // An invalid file still gets its definition, as far as it was read; only an unreadable
            // one leaves these fields out.
            if (r.Found)
            {
                w.WriteNumber("maxCols", r.MaxCols);
                w.WriteNumber("maxRows", r.MaxRows);
                w.WriteString("target", r.Target.ToString());
                w.WriteString("limitType", r.LimitType.ToString());
                w.WriteNumber("limit", r.Limit);
                w.WriteNumber("colorLimit", r.ColorLimit);
                WriteArray(w, "stars", r.Stars);
                // Only the slots after the merge are written here; the slots as read appear in the
                // text form alone.
                WriteArray(w, "ingrCountTarget", r.IngrCountTarget);
                w.WriteStartArray("collectItems");
                foreach (var item in r.CollectItems)
                {
                    w.WriteStringValue(item.ToString());
                }

                w.WriteEndArray();
                w.WriteStartArray("ingrTarget");
                foreach (var ingredient in r.IngrTarget)
                {
                    w.WriteStringValue(ingredient.ToString());
                }

                w.WriteEndArray();
                w.WriteNumber("targetBlocks", r.TargetBlocks);
            }

            if (!r.Valid)
            {
                // Line numbers start at 1, so 0 means there is no line to point at, as for a
                // missing file, and both fields are left out.
                if (r.ErrorLine > 0)
                {
                    w.WriteNumber("errorLine", r.ErrorLine);
                    w.WriteString("errorText", r.ErrorText);
                }

                w.WriteString("error", r.Error);
            }

            w.WriteEndObject();
        }

        // The writer is disposed by now, which flushed its last bytes into the buffer. GetBuffer
        // returns the whole backing array, which may be longer than what was written, so Length
        // limits the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteArray(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (int v in values)
        {
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }
}
