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
}
