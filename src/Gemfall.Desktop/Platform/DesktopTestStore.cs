using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Gemfall.Engine;

namespace Gemfall.Desktop.Platform;

/// <summary>
/// The desktop's purchase service: the local test store, asking the player on <see cref="TestPaymentSheet"/>. In the
/// data folder: "test-store.json" holds its settings (mode, delay, products with titles and prices; optional),
/// "test-store.key" the key its receipts are signed with (made on first use, readable by the player only; the
/// local server is given the same key), and "test-store-pending.json" the purchases paid and not yet confirmed,
/// written atomically so a crash leaves the old list or the new one, never half of either. The environment variable
/// GEMFALL_TEST_STORE (pay, cancel, fail, offline, ask) sets the mode for a run.
/// </summary>
public sealed class DesktopTestStore : TestPurchaseStore
{
    public const string SettingsFileName = "test-store.json";
    public const string KeyFileName = "test-store.key";
    public const string PendingFileName = "test-store-pending.json";
    public const string ModeVariable = "GEMFALL_TEST_STORE";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        MaxDepth = 8,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly string _pendingPath;
    private readonly ILog _log;
    private TestPaymentSheet? _sheet;

    private DesktopTestStore(string dataDirectory, ILog log, IEnumerable<TestStoreProduct> catalogue) : base(catalogue)
    {
        _pendingPath = Path.Combine(dataDirectory, PendingFileName);
        _log = log;
    }

    /// <summary>The store of this data folder with its settings, key and the mode of the environment.</summary>
    public static DesktopTestStore Create(string dataDirectory, ILog log, string? mode = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(dataDirectory);
        var settings = ReadSettings(Path.Combine(dataDirectory, SettingsFileName), log);
        var store = new DesktopTestStore(dataDirectory, log, settings.Products is { Count: > 0 } p ? p : DefaultCatalogue)
        {
            Mode = settings.Mode,
            InitializeDelaySeconds = Math.Clamp(settings.InitializeDelaySeconds, 0f, 30f),
        };
        try { store.SigningKey = LoadOrCreateKey(dataDirectory); }
        catch (Exception e) when (e is FormatException or CryptographicException or IOException or UnauthorizedAccessException)
        {
            // Unsigned receipts still work with a server that holds no key; one that holds it refuses them.
            log.Error($"{KeyFileName} cannot be used ({e.Message}); receipts go unsigned.");
        }
        mode ??= Environment.GetEnvironmentVariable(ModeVariable);
        if (!string.IsNullOrWhiteSpace(mode))
        {
            if (TryParseMode(mode, out var m)) store.Mode = m;
            else log.Warning($"{ModeVariable}: \"{mode}\" is not one of ask, pay, cancel, fail, offline; the store asks.");
        }
        log.Info($"Test store: {store.Mode}, pending purchases in {PendingFileName}.");
        return store;
    }

    public static bool TryParseMode(string text, out TestStoreMode mode)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "ask": mode = TestStoreMode.AskPlayer; return true;
            case "pay": mode = TestStoreMode.PayAtOnce; return true;
            case "cancel": mode = TestStoreMode.Cancel; return true;
            case "fail": mode = TestStoreMode.Fail; return true;
            case "offline": mode = TestStoreMode.Offline; return true;
            default: mode = TestStoreMode.AskPlayer; return false;
        }
    }

    /// <summary>
    /// The receipt key of this data folder, made when missing: 256 random bits, Base64 in "test-store.key", readable
    /// by the player only. The local server started for this folder is given the same bytes.
    /// </summary>
    public static byte[] LoadOrCreateKey(string dataDirectory)
    {
        string path = Path.GetFullPath(Path.Combine(dataDirectory, KeyFileName));
        if (!File.Exists(path)) UserKeyFile.TryCreate(path);
        byte[] key = Convert.FromBase64String(File.ReadAllText(path).Trim());
        if (key.Length < 16) throw new CryptographicException($"{KeyFileName} holds no usable key.");
        UserKeyFile.KeepUserOnly(path);
        return key;
    }

    protected override void AskForPayment(World world, Product product)
    {
        _sheet = TestPaymentSheet.Open(world, product, Pay, Cancel);
    }

    protected override void PaymentAnswered(Product product)
    {
        _sheet?.Close();
        _sheet = null;
    }

    protected override IReadOnlyList<StoredPurchase> LoadPending()
    {
        if (!File.Exists(_pendingPath)) return [];
        try
        {
            var list = JsonSerializer.Deserialize<List<StoredPurchase>>(File.ReadAllText(_pendingPath, Encoding.UTF8), Json);
            return list?.Where(p => p is { productId.Length: > 0, transactionID.Length: > 0 }).ToArray() ?? [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // Kept aside, not deleted: the transaction ids in it are what a player would need to claim a purchase.
            string damaged = _pendingPath + ".damaged";
            _log.Error($"The test store's pending purchases are unreadable ({e.Message}); kept as {Path.GetFileName(damaged)}.");
            try { File.Copy(_pendingPath, damaged, overwrite: true); }
            catch (IOException) { }
            return [];
        }
    }

    protected override void SavePending(IReadOnlyList<StoredPurchase> pending)
    {
        string temp = _pendingPath + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(f, pending, Json);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, _pendingPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The test store could not keep its pending purchases: {e.Message}");
        }
    }

    private static Settings ReadSettings(string path, ILog log)
    {
        if (!File.Exists(path)) return new Settings();
        try
        {
            return JsonSerializer.Deserialize<Settings>(File.ReadAllText(path, Encoding.UTF8), Json) ?? new Settings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"{SettingsFileName} is unreadable ({e.Message}); the test store uses its defaults.");
            return new Settings();
        }
    }

    /// <summary>What "test-store.json" may hold; every field is optional.</summary>
    public sealed class Settings
    {
        public TestStoreMode Mode { get; set; } = TestStoreMode.AskPlayer;

        /// <summary>Real seconds before the store answers an initialisation, so the game's waiting path shows.</summary>
        public float InitializeDelaySeconds { get; set; } = 0.6f;

        public List<TestStoreProduct>? Products { get; set; }
    }
}
