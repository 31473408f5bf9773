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
}
