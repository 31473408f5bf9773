using Gemfall.Engine.Imaging;
using Gemfall.Engine.Net;

namespace Gemfall.Engine;

/// <summary>
/// The outside world as the game sees it. Each has a real implementation; the defaults here are the
/// headless ones (memory store, silent audio, no URL opening) that tests and the simulator use.
/// </summary>
public sealed class Services
{
    public IKeyValueStore Store { get; set; } = new MemoryStore();
    public ILog Log { get; set; } = new ConsoleLog();
    public IAudio Audio { get; set; } = new SilentAudio();
    public IResources Resources { get; set; } = new FileResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
    public IDeviceInfo Device { get; set; } = new HostDeviceInfo();
    public IUrlOpener Urls { get; set; } = new LoggingUrlOpener();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public GameRandom Random { get; set; } = new(1);
    public IHttpClient Http { get; set; } = HttpClientService.Shared;
    public IImageCodec Images { get; set; } = new ImageCodec();
    public IAdMediation Ads { get; set; } = new HeadlessAdMediation();
    public ITextMeasure TextMeasure { get; set; } = new ApproximateTextMeasure();
    public INativeBridge Native { get; set; } = new LoggingNativeBridge();
    public IPushNotifications Push { get; set; } = new RecordingPushNotifications();
    public IAttribution Attribution { get; set; } = new RecordingAttribution();
    public IPurchaseService Purchases { get; set; } = new TestPurchaseStore();

    /// <summary>
    /// The only way game code reads the date and time of day (the lives' refill timer, the exit time): a test
    /// hands in its own to move time on. Frame time comes from the world's <see cref="Clock"/>, never from here.
    /// </summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;
}
