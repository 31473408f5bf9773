using System.Diagnostics;
using Gemfall.Engine;
using Gemfall.Engine.CommandLine;
using Gemfall.Engine.Imaging;
using Gemfall.Game.Presentation;

namespace Gemfall.Tools.Art;

/// <summary><c>art export DIR</c>: writes every generated picture as PNG and every sound as WAV, to look at and listen to.</summary>
public static class ArtCommand
{
    public const string Summary =
        "  art export DIR [--timings]                     write every generated picture (PNG), a contact sheet, a board preview and every sound (WAV) to DIR";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var timingsFlag = Cli.Flag("--timings");
        var words = Cli.Words("DIR");
        bool parsed = Cli.TryParse(Cli.Command(timingsFlag, words), args, token => $"unknown option {token}", out var result, out string? problem);
        string[] given = parsed ? result.GetValue(words) ?? [] : [];
        if (given is not ["export", _])
        {
            if (problem is not null) error.WriteLine(problem);
            error.WriteLine("usage: gemfall-tools art export DIR [--timings]");
            return 2;
        }

        bool timings = result.GetValue(timingsFlag);
        string dir = given[1];
        if (timings)
        {
            // Each picture painted alone, slowest first: where painting time goes.
            for (int pass = 0; pass < 3; pass++) foreach (string n in GameArt.Names) GameArt.TimePainting(n);
            var times = GameArt.Names.Select(n => (Name: n, Ms: GameArt.TimePainting(n).TotalMilliseconds)).OrderByDescending(t => t.Ms).ToList();
            foreach (var (name, ms) in times.Take(60)) output.WriteLine($"  {name,-16} {ms,7:0.0} ms");
            output.WriteLine($"  all, one by one  {times.Sum(t => t.Ms),7:0} ms");
        }

        try
        {
            Directory.CreateDirectory(dir);
            Directory.CreateDirectory(Path.Combine(dir, "pictures"));
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"art export: cannot create {dir}: {e.Message}");
            return 1;
        }

        var codec = new ImageCodec();
        TimeSpan paint = GameArt.PaintAll();
        foreach (string name in GameArt.Names)
        {
            File.WriteAllBytes(Path.Combine(dir, "pictures", name + ".png"), codec.EncodePng(GameArt.Get(name)));
        }

        File.WriteAllBytes(Path.Combine(dir, "contact-sheet.png"), codec.EncodePng(ContactSheet.Build()));
        File.WriteAllBytes(Path.Combine(dir, "board-preview.png"), codec.EncodePng(BoardPreview.Build()));
        output.WriteLine($"{GameArt.Names.Count} pictures painted in {paint.TotalMilliseconds:0} ms");

        var watch = Stopwatch.StartNew();
        IReadOnlyDictionary<string, float[]> sounds = GameSounds.SynthesiseAll();
        watch.Stop();
        foreach (var (name, samples) in sounds)
        {
            Wav.Write(Path.Combine(dir, "sounds", name + ".wav"), samples, GameSounds.SampleRate);
        }

        output.WriteLine($"{sounds.Count} sounds synthesised in {watch.Elapsed.TotalMilliseconds:0} ms");
        output.WriteLine($"written to {Path.GetFullPath(dir)}");
        return 0;
    }
}
