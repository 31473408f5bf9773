/*
 * Checks the static preferences over an in-memory store: the key and default of each value, what
 * clearing leaves behind, how login tokens are sealed, and how the device token follows from the
 * list of used ones. The constructor makes a new World with its own store current, and the static
 * properties work on that store, so it has to run before a property is touched. The protector is
 * static as well and outlives the World, so Dispose restores it. Calling FromKeyFile again on the
 * same path stands for a restart: the stored values stay while the key is loaded anew.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

[Collection(KolvaneClientCollection.Name)]
public sealed class KolvanePrefsTests : IDisposable
{
    /// <summary>
    /// Held here so that tests can read or alter the raw stored values behind the properties'
    /// backs.
    /// </summary>
    private readonly MemoryStore _store = new();
    private readonly World _world;
    private readonly ISecretProtector _savedProtector = KolvanePrefs.Protector;

    public KolvanePrefsTests()
    {
        _world = new World(new Services { Store = _store, Log = new RecordingLog(), Device = new HostDeviceInfo() });
        _world.MakeCurrent();
    }

    public void Dispose()
    {
        KolvanePrefs.Protector = _savedProtector;
        _world.Dispose();
    }

    /// <summary>
    /// Get and Set are delegates, so a row can be built without a current World; they touch the
    /// preferences only when the test runs them. ToString gives the key, which names the case in
    /// the test results.
    /// </summary>
    public sealed record Prop(string Key, Func<object> Get, Action Set, object Default, object Written)
    {
        public override string ToString() => Key;
    }

    public static TheoryData<Prop> Props => new()
    {
        new("Kolvane_UserId", () => KolvanePrefs.UserId, () => KolvanePrefs.UserId = 42, 0, 42),
        new("Kolvane_AccessToken", () => KolvanePrefs.AccessToken, () => KolvanePrefs.AccessToken = "acc", "", "acc"),
        new("Kolvane_RefreshToken", () => KolvanePrefs.RefreshToken, () => KolvanePrefs.RefreshToken = "ref", "", "ref"),
        new("Kolvane_Email", () => KolvanePrefs.Email, () => KolvanePrefs.Email = "a@b.example", "", "a@b.example"),
        new("Kolvane_FacebookID", () => KolvanePrefs.FacebookID, () => KolvanePrefs.FacebookID = "fb", "", "fb"),
        new("Kolvane_Username", () => KolvanePrefs.Username, () => KolvanePrefs.Username = "Gem", "", "Gem"),
        new("Kolvane_PhoneNumber", () => KolvanePrefs.PhoneNumber, () => KolvanePrefs.PhoneNumber = "+15550100123", "", "+15550100123"),
        new("Kolvane_ProfilePicUrl", () => KolvanePrefs.ProfilePicUrl, () => KolvanePrefs.ProfilePicUrl = "http://x/p.png", "", "http://x/p.png"),
        new("Kolvane_ProfilePic", () => KolvanePrefs.ProfilePic, () => KolvanePrefs.ProfilePic = "iVBOR", "", "iVBOR"),
        new("Kolvane_UserStatus", () => KolvanePrefs.UserStatus, () => KolvanePrefs.UserStatus = 11, 0, 11),
        new("Kolvane_CurrentTokenBalance", () => KolvanePrefs.CurrentTokenBalance, () => KolvanePrefs.CurrentTokenBalance = 12.5f, 0f, 12.5f),
        new("Kolvane_IsPhoneVerified", () => KolvanePrefs.IsPhoneVerified, () => KolvanePrefs.IsPhoneVerified = true, false, true),
        new("Kolvane_SMSAvailable", () => KolvanePrefs.SMSAvailable, () => KolvanePrefs.SMSAvailable = true, false, true),
        new("Kolvane_UsedDeviceTokens", () => KolvanePrefs.DeviceTokens, () => KolvanePrefs.DeviceTokens = "d1", "", "d1"),
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void Each_property_reads_its_default_then_what_was_written_under_its_key(Prop p)
    {
        // The default has to be read before Set, while the new store still lacks the key.
        Assert.Equal(p.Default, p.Get());
        p.Set();
        Assert.Equal(p.Written, p.Get());
        Assert.True(_store.HasKey(p.Key));
    }

    [Fact]
    public void Flags_are_stored_as_one_or_zero_and_only_one_reads_true()
    {
        KolvanePrefs.IsPhoneVerified = true;
        Assert.Equal(1, _store.GetInt("Kolvane_IsPhoneVerified"));
        // Writes 2 past the property: the flag is compared with 1, not tested for being non-zero.
        _store.SetInt("Kolvane_SMSAvailable", 2);
        Assert.False(KolvanePrefs.SMSAvailable);
    }

    [Fact]
    public void An_absent_text_is_stored_as_empty()
    {
        KolvanePrefs.Username = null!;
        Assert.True(_store.HasKey("Kolvane_Username"));
        // The fallback "x" would come back if the key were missing, so "" proves that an empty
        // text was stored for the null.
        Assert.Equal("", _store.GetString("Kolvane_Username", "x"));
    }

    [Fact]
    public void ClearPrefs_keeps_the_user_id_the_phone_and_sms_flags_and_the_used_device_tokens()
    {
        // Each property is written first, so a key missing afterwards was removed by ClearPrefs.
        // OpenLevel is not one of the Kolvane keys and must survive, which rules out wiping the
        // whole store.
        foreach (var p in Props) p.Set();
        _store.SetString("OpenLevel", "3");
        KolvanePrefs.ClearPrefs();
        // Sorted, so the check does not depend on the order in which the store lists its keys.
        var left = _store.Keys.Order().ToArray();
        Assert.Equal(["Kolvane_IsPhoneVerified", "Kolvane_SMSAvailable", "Kolvane_UsedDeviceTokens", "Kolvane_UserId", "OpenLevel"], left);
        Assert.Equal("", KolvanePrefs.AccessToken);
        Assert.Equal(0, KolvanePrefs.UserStatus);
    }

    [Fact]
    public void Appending_device_tokens_numbers_each_new_entry()
    {
        string id = _world.Services.Device.deviceUniqueIdentifier;
        // With no used tokens yet, the device token is the bare device identifier.
        Assert.Equal(id, DeviceInfo.DeviceToken);
        // Assigning appends to the list and does not replace it. A later entry gets the number of
        // entries already there as its suffix: "B" finds one and becomes "B-1", "C" finds two and
        // becomes "C-2".
        KolvanePrefs.DeviceTokens = "A";
        Assert.Equal("A", KolvanePrefs.DeviceTokens);
        KolvanePrefs.DeviceTokens = "B";
        Assert.Equal("A,B-1", KolvanePrefs.DeviceTokens);
        KolvanePrefs.DeviceTokens = "C";
        Assert.Equal("A,B-1,C-2", KolvanePrefs.DeviceTokens);
        // The device token grows by the list's length in characters, not its number of entries.
        Assert.Equal(id + "-9", DeviceInfo.DeviceToken);
    }

    [Fact]
    public void A_logout_gives_the_next_guest_registration_a_new_device_token()
    {
        string id = _world.Services.Device.deviceUniqueIdentifier;
        KolvanePrefs.ClearPrefs();
        // Puts the current token on the used list, as the list outlives ClearPrefs. The list is
        // then the identifier alone, so the next token ends in the identifier's own length.
        KolvanePrefs.DeviceTokens = DeviceInfo.DeviceToken;
        Assert.Equal(id + "-" + id.Length, DeviceInfo.DeviceToken);
    }

    /// <summary>
    /// Statuses 2 and 7 lie between registered ones, so a simple threshold would not do: the check
    /// has to name its values.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(7, false)]
    [InlineData(11, true)]
    [InlineData(13, true)]
    [InlineData(2, false)]
    public void Registered_means_status_1_5_11_or_13(int status, bool registered)
    {
        KolvanePrefs.UserStatus = status;
        Assert.Equal(registered, KolvanePrefs.IsRegisteredKolvaneUser);
    }

    [Fact]
    public void Tokens_never_reach_the_store_in_the_clear_and_survive_a_restart_with_the_key_file()
    {
        var dir = Directory.CreateTempSubdirectory("gemfall-keys-");
        try
        {
            var keyFile = Path.Combine(dir.FullName, "kolvane.key");
            // Has to be set before the tokens are written, since a token is sealed by the
            // protector in place at that moment.
            KolvanePrefs.Protector = AesGcmSecretProtector.FromKeyFile(keyFile);
            KolvanePrefs.AccessToken = "access-secret-123";
            KolvanePrefs.RefreshToken = "refresh-secret-456";
            var storedAccess = _store.GetString("Kolvane_AccessToken");
            Assert.DoesNotContain("access-secret", storedAccess);
            Assert.DoesNotContain("refresh-secret", _store.GetString("Kolvane_RefreshToken"));
            // .NET offers Unix file modes only off Windows, so the owner-only check is skipped
            // there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

            // A new process loads the same key file.
            KolvanePrefs.Protector = AesGcmSecretProtector.FromKeyFile(keyFile);
            Assert.Equal("access-secret-123", KolvanePrefs.AccessToken);

            // A value moved under the other key, altered, or read with another install's key is no login.
            _store.SetString("Kolvane_RefreshToken", storedAccess);
            Assert.Equal("", KolvanePrefs.RefreshToken);
            // Swaps the last four characters, with "BBBB" for a text that already ends in "AAAA",
            // so the value is sure to change.
            _store.SetString("Kolvane_AccessToken", storedAccess[..^4] + (storedAccess.EndsWith("AAAA") ? "BBBB" : "AAAA"));
            Assert.Equal("", KolvanePrefs.AccessToken);
            // Stores a good value again first, so that only the change of key can explain the
            // empty read below.
            KolvanePrefs.AccessToken = "again";
            KolvanePrefs.Protector = AesGcmSecretProtector.Ephemeral();
            Assert.Equal("", KolvanePrefs.AccessToken);
            // A token written in the clear by anything else is not taken either.
            _store.SetString("Kolvane_AccessToken", "plain-token");
            Assert.Equal("", KolvanePrefs.AccessToken);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_key_file_left_readable_by_others_is_tightened()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("gemfall-keys-");
        try
        {
            var keyFile = Path.Combine(dir.FullName, "kolvane.key");
            AesGcmSecretProtector.FromKeyFile(keyFile);
            // Loosens the mode of an existing file, so the next load has to repair a file it did
            // not create.
            File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            AesGcmSecretProtector.FromKeyFile(keyFile);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a key at all \u0000\u00ff")]
    [InlineData("c2hvcnQ=")] // Base64, but of five bytes, not 32
    public void A_damaged_key_file_is_kept_aside_and_replaced_so_the_login_is_simply_gone(string damaged)
    {
        var dir = Directory.CreateTempSubdirectory("gemfall-keys-");
        try
        {
            var keyFile = Path.Combine(dir.FullName, "kolvane.key");
            KolvanePrefs.Protector = AesGcmSecretProtector.FromKeyFile(keyFile);
            KolvanePrefs.AccessToken = "access-secret-123";
            // Overwrites the key after a login was sealed with it, so that login can no longer be
            // opened.
            File.WriteAllText(keyFile, damaged);
            var log = new RecordingLog();

            KolvanePrefs.Protector = AesGcmSecretProtector.FromKeyFile(keyFile, log);

            // No tournament login, and a new login is sealed under the new key, which the next start reads back.
            Assert.Equal("", KolvanePrefs.AccessToken);
            KolvanePrefs.AccessToken = "access-secret-456";
            // Uses the same log and folder as the load before, so the single warning and the
            // single file set aside also show that this load found a good key.
            KolvanePrefs.Protector = AesGcmSecretProtector.FromKeyFile(keyFile, log);
            Assert.Equal("access-secret-456", KolvanePrefs.AccessToken);
            var aside = Assert.Single(dir.GetFiles("kolvane.key.bad-*"));
            // The damaged content is moved, not lost, and the warning below names the file that
            // holds it.
            Assert.Equal(damaged, File.ReadAllText(aside.FullName));
            Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
            Assert.Contains(aside.Name, log.Lines[0].Message);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_key_file_that_cannot_be_replaced_leaves_a_login_for_this_run_only()
    {
        var dir = Directory.CreateTempSubdirectory("gemfall-keys-");
        try
        {
            // A folder where the key file should be: it can be neither read nor replaced.
            var keyFile = Path.Combine(dir.FullName, "kolvane.key");
            Directory.CreateDirectory(keyFile);
            var log = new RecordingLog();

            KolvanePrefs.Protector = AesGcmSecretProtector.FromKeyFile(keyFile, log);

            // Sealing and opening still work in memory with a key that never reached the disk, so
            // the login cannot outlast this protector. The failure is logged as one error and not
            // thrown.
            KolvanePrefs.AccessToken = "access-secret-123";
            Assert.Equal("access-secret-123", KolvanePrefs.AccessToken);
            Assert.Single(log.Errors);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_token_that_is_not_a_plain_token_is_never_stored()
    {
        // A good pair is stored first, so a refused pair can be told from one that wiped the
        // login.
        KolvanePrefs.AccessToken = "good-access";
        KolvanePrefs.RefreshToken = "good-refresh";

        // Only the access token is bad, but the good refresh token must not be stored either: the
        // pair is taken whole or not at all.
        Assert.False(KolvanePrefs.TryStoreTokens("evil\r\nX-Injected: yes", "new-refresh"));
        Assert.Equal(("good-access", "good-refresh"), (KolvanePrefs.AccessToken, KolvanePrefs.RefreshToken));

        // Written straight to the property, it leaves no login rather than one that goes out in every header.
        KolvanePrefs.AccessToken = new string('a', KolvanePrefs.MaxTokenLength + 1);
        KolvanePrefs.RefreshToken = "evil\nX-Injected: yes";
        Assert.Equal(("", ""), (KolvanePrefs.AccessToken, KolvanePrefs.RefreshToken));

        // The refusals leave nothing behind that blocks a later valid pair.
        Assert.True(KolvanePrefs.TryStoreTokens("new-access", "new-refresh"));
        Assert.Equal(("new-access", "new-refresh"), (KolvanePrefs.AccessToken, KolvanePrefs.RefreshToken));
    }
}
