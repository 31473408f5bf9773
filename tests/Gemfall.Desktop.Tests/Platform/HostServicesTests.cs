/*
 * Builds the desktop services on a temporary data folder and checks what survives on disk. One
 * test creates them twice on the same folder to stand for two runs; the other starts them with a
 * broken key file. Both delete the folder in a finally block.
 */
using Gemfall.Desktop.Platform;
using Gemfall.Engine;

namespace Gemfall.Desktop.Tests.Platform;

public class HostServicesTests
{
    [Fact]
    public void Progress_is_kept_in_the_data_folder_and_read_back_by_the_next_run()
    {
        var dir = Directory.CreateTempSubdirectory("gemfall-data-").FullName;
        try
        {
            var options = new LaunchOptions { DataDirectory = dir, Seed = 42 };
            var first = HostServices.Create(options, new RecordingLog(), new SilentAudio());
            first.Store.SetInt("OpenLevel", 7);
            first.Store.Save();

            // A second set of services shares nothing with the first but the folder and options,
            // so the level read below must have come from the saved file.
            var next = HostServices.Create(options, new RecordingLog(), new SilentAudio());

            Assert.True(File.Exists(Path.Combine(dir, "store.json")));
            Assert.Equal(7, next.Store.GetInt("OpenLevel"));
            Assert.Equal(42, next.Random.Seed);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_damaged_tournament_key_file_does_not_stop_the_game_from_starting()
    {
        var dir = Directory.CreateTempSubdirectory("gemfall-data-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "kolvane.key"), "garbage");
            var log = new RecordingLog();

            var services = HostServices.Create(new LaunchOptions { DataDirectory = dir, Seed = 1 }, log, new SilentAudio());

            services.Store.SetInt("OpenLevel", 3);
            services.Store.Save();
            // Start-up goes on with a warning that names the file, and the store stays usable.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("kolvane.key", StringComparison.Ordinal));
            // The bad file is set aside under a name with a varying ending, hence the wildcard.
            Assert.Single(Directory.GetFiles(dir, "kolvane.key.bad-*"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
