/*
 * Runs the art command in-process against a temporary directory, then reads the exported files
 * back and compares them with GameArt and GameSounds. A second test checks that bad arguments end
 * in exit code 2 with the usage on the error writer.
 */
using Gemfall.Engine.Imaging;
using Gemfall.Game.Presentation;
using Gemfall.Tools.Art;

namespace Gemfall.Game.Tests.Presentation;

public class ArtExportTests
{
    [Fact]
    public void ExportWritesEveryPictureAsPngAndEverySoundAsWav()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gemfall-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, ArtCommand.Run(["export", dir], output, new StringWriter()));
            var codec = new ImageCodec();
            foreach (string name in GameArt.Names)
            {
                var picture = codec.Decode(File.ReadAllBytes(Path.Combine(dir, "pictures", name + ".png")));
                Assert.Equal(GameArt.Get(name).width, picture.width);
                // PNG is lossless, so the decoded pixels must match exactly.
                Assert.Equal(GameArt.Get(name).Pixels, picture.Pixels);
            }

            Assert.True(codec.ReadHeader(File.ReadAllBytes(Path.Combine(dir, "contact-sheet.png"))).Width > 0);
            foreach (string name in GameSounds.Names)
            {
                byte[] wav = File.ReadAllBytes(Path.Combine(dir, "sounds", name + ".wav"));
                Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
                // In a plain WAV header the sample rate is at byte 24 and the data length at byte
                // 40; at two bytes a sample, 1000 samples give 2000.
                Assert.Equal(GameSounds.SampleRate, BitConverter.ToInt32(wav, 24));
                Assert.Equal(GameSounds.Synthesise(name).Length * 2, BitConverter.ToInt32(wav, 40));
            }

            Assert.Contains("pictures painted in", output.ToString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The cases are no arguments, a missing directory and a command other than export.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("export")]
    [InlineData("show", "x")]
    public void ExportNeedsOneDirectory(params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(2, ArtCommand.Run(args, new StringWriter(), error));
        Assert.Contains("usage", error.ToString());
    }
}
