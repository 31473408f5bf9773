/*
 * Exercises the store against real files in a temporary folder of its own: store.json, the ".bak"
 * copy of the save before it, and the ".tmp" file a save writes first. Tests change values through
 * one store, save, sometimes damage or remove a file by hand, then open a second store on the same
 * folder to see what a restart would load. The shared recording log shows whether a problem was
 * reported or the load was quiet.
 */
using System.Text;

namespace Gemfall.Engine.Tests.Store;

public sealed class JsonFileStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gemfall-store-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog _log = new();

    public void Dispose()
    {
        // The constructor does not make the folder, so a test that ends before anything creates it
        // must not fail here.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Each call gives a new store with no memory of the last one, so what it returns was read from
    /// disk.
    /// </summary>
    private JsonFileStore Open() => new(_dir, _log);
    private string Main => Path.Combine(_dir, "store.json");

    [Fact]
    public void Values_keep_their_type_across_a_save_and_reload()
    {
        var s = Open();
        s.SetInt("Lifes", 5);
        s.SetFloat("RestLifeTimer", 123.25f);
        // JSON has no number for NaN, so this value cannot be written the way 123.25 is.
        s.SetFloat("Odd", float.NaN);
        s.SetString("Kolvane_Name", "Zoë \"the\" <b>best</b>");
        s.SetString("Empty", "");
        s.SetInt("Gone", 1);
        s.DeleteKey("Gone");
        s.Save();

        var r = Open();
        Assert.Equal(5, r.GetInt("Lifes"));
        Assert.Equal(123.25f, r.GetFloat("RestLifeTimer"));
        Assert.True(float.IsNaN(r.GetFloat("Odd")));
        Assert.Equal("Zoë \"the\" <b>best</b>", r.GetString("Kolvane_Name"));
        Assert.True(r.HasKey("Empty"));
        Assert.False(r.HasKey("Gone"));
        // A value read as another type is the default, as with the memory store.
        Assert.Equal(7, r.GetInt("RestLifeTimer", 7));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_an_explicit_save()
    {
        var s = Open();
        s.SetInt("Gems", 10);
        Assert.False(File.Exists(Main));
        Assert.True(s.IsDirty);
        s.Save();
        Assert.False(s.IsDirty);
        Assert.Equal(10, Open().GetInt("Gems"));
    }

    [Fact]
    public void Every_save_keeps_the_previous_file_as_the_last_good_copy()
    {
        var s = Open();
        s.SetInt("Gems", 1);
        s.Save();
        s.SetInt("Gems", 2);
        s.Save();
        Assert.Equal(2, Open().GetInt("Gems"));
        // The first save wrote 1 and the second moved it to the copy while writing 2, so losing
        // the main file takes the store back by exactly one save.
        File.Delete(Main);
        Assert.Equal(1, Open().GetInt("Gems"));
    }

    public static TheoryData<string, string> LeftOverTempFiles => new()
    {
        // A complete new file written, then the process killed before the rename.
        { "complete", "{\"version\":1,\"values\":{\"Gems\":{\"type\":\"int\",\"value\":99}}}" },
        // Killed while the temp file was being written.
        { "torn", "{\"version\":1,\"values\":{\"Gems\":{\"ty" },
    };

    [Theory]
    [MemberData(nameof(LeftOverTempFiles))]
    public void A_kill_between_the_temp_write_and_the_rename_leaves_the_saved_store(string _, string tempContent)
    {
        var s = Open();
        s.SetInt("Gems", 7);
        s.Save();
        // The main file already holds 7. Even the complete temp file with 99 must be ignored,
        // since only the rename makes a save count, and opening the store also clears it away.
        File.WriteAllText(Main + ".tmp", tempContent);

        var r = Open();
        Assert.Equal(7, r.GetInt("Gems"));
        Assert.False(File.Exists(Main + ".tmp"));
        Assert.Empty(_log.Errors);
        // And the store goes on saving normally.
        r.SetInt("Gems", 8);
        r.Save();
        Assert.Equal(8, Open().GetInt("Gems"));
    }

    /// <summary>
    /// The first column only labels the case. The last two are well-formed JSON, so parsing alone
    /// is not enough: one has an array at its root, the other an int entry whose value is text.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "torn", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"Gems\":{\"type\":\"int\",\"va") },
        { "empty", Array.Empty<byte>() },
        { "zeros", new byte[64] },
        { "not a store", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "wrong type", Encoding.UTF8.GetBytes("{\"values\":{\"Gems\":{\"type\":\"int\",\"value\":\"many\"}}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_logged_and_the_last_good_copy_loaded(string _, byte[] damage)
    {
        var s = Open();
        s.SetInt("Gems", 3);
        s.Save();
        s.SetInt("Gems", 4);
        s.Save();
        // Main held 4 and the copy 3, so reading 3 below proves that the copy was used.
        File.WriteAllBytes(Main, damage);

        var r = Open();
        Assert.Equal(3, r.GetInt("Gems"));
        Assert.Contains(_log.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Message.Contains("last good copy", StringComparison.Ordinal));

        // The next save repairs the main file without making the damaged one the last good copy.
        r.Save();
        Assert.Equal(3, Open().GetInt("Gems"));
        // Damaging the main file a second time forces another read of the copy. Had the save moved
        // the damaged file there, both would be unreadable and 3 would be lost.
        File.WriteAllBytes(Main, damage);
        Assert.Equal(3, Open().GetInt("Gems"));
    }

    [Fact]
    public void With_both_copies_damaged_the_store_starts_empty_and_says_so()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Main, "{");
        File.WriteAllText(Main + ".bak", "nope");

        var r = Open();
        Assert.False(r.HasKey("Gems"));
        // Two unreadable files give two errors, and the store can still be used and saved
        // afterwards.
        Assert.Equal(2, _log.Errors.Count());
        r.SetInt("Gems", 1);
        r.Save();
        Assert.Equal(1, Open().GetInt("Gems"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_stays_pending()
    {
        Directory.CreateDirectory(_dir);
        var s = Open();
        // A folder where the temp file should go makes the write fail.
        Directory.CreateDirectory(Main + ".tmp");
        s.SetInt("Gems", 5);
        s.Save();
        // The failed save does not throw. It logs once and keeps the store dirty, so the caller
        // can simply save again.
        Assert.Single(_log.Errors);
        Assert.True(s.IsDirty);
        Directory.Delete(Main + ".tmp");
        // No value is set again before this retry: the 5 from the failed save must still be held
        // in memory.
        s.Save();
        Assert.Equal(5, Open().GetInt("Gems"));
    }
}
