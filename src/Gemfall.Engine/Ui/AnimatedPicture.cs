using Gemfall.Engine.Imaging;

namespace Gemfall.Engine;

/// <summary>
/// Plays an animated GIF in its node's <see cref="RawImage"/>: each frame for its own delay, looped, on real time
/// (so it plays while the game is paused). <see cref="Load"/> decodes on a worker within the codec's limits and
/// hands the frames to the loop; a picture that cannot be decoded is logged and the image left as it was.
/// </summary>
public sealed class AnimatedPicture : Behaviour
{
    /// <summary>Delay used for frames that give none (or less than 20 ms, which browsers also slow down).</summary>
    public const int DefaultDelayMs = 100;

    private IReadOnlyList<GifFrame> _frames = [];
    private int _index;
    private float _elapsed;
    private int _loadVersion;
    public bool loop = true;
    /// <summary>Largest size a decoded frame is kept at (0: as decoded); larger frames are scaled down, aspect kept.</summary>
    public int maxWidth, maxHeight;
    public UiEvent<AnimatedPicture> onLoaded { get; } = new();

    public int FrameCount => _frames.Count;
    public int FrameIndex => _index;
    public bool IsLoaded => _frames.Count > 0;
    public bool IsLoading { get; private set; }

    /// <summary>Decodes <paramref name="gif"/> off the loop; the frames replace the current ones on a later frame.</summary>
    public void Load(byte[] gif, string name = "gif")
    {
        int version = ++_loadVersion;
        IsLoading = true;
        var w = world;
        var codec = w.Services.Images;
        int mw = maxWidth, mh = maxHeight;
        Task.Run(() =>
        {
            try
            {
                var frames = codec.DecodeGif(gif, name);
                if (mw > 0 && mh > 0)
                {
                    var scaled = new GifFrame[frames.Count];
                    for (int i = 0; i < frames.Count; i++) scaled[i] = frames[i] with { Picture = PictureScaling.FitWithin(frames[i].Picture, mw, mh) };
                    frames = scaled;
                }
                w.Dispatcher.Post(() => { if (version == _loadVersion && !IsDestroyed) { IsLoading = false; SetFrames(frames); onLoaded.Invoke(this); } });
            }
            catch (Exception e) when (e is ImageDecodeException or ArgumentException or InvalidOperationException or IOException)
            {
                w.Dispatcher.Post(() =>
                {
                    if (version == _loadVersion) IsLoading = false;
                    w.Services.Log.Warning($"Could not play the picture '{name}': {e.Message}");
                });
            }
        });
    }

    /// <summary>Plays these frames from the first.</summary>
    public void SetFrames(IReadOnlyList<GifFrame> frames)
    {
        _frames = frames;
        _index = 0;
        _elapsed = 0f;
        ShowFrame();
    }

    protected internal override void Update()
    {
        if (_frames.Count < 2) return;
        _elapsed += world.Clock.UnscaledDeltaTime * 1000f;
        bool changed = false;
        // A long frame (a hitch) may skip several short ones; at most one loop is walked per frame.
        for (int guard = 0; guard < _frames.Count; guard++)
        {
            float delay = Delay(_frames[_index]);
            if (_elapsed < delay) break;
            if (_index == _frames.Count - 1 && !loop) { _elapsed = delay; break; }
            _elapsed -= delay;
            _index = (_index + 1) % _frames.Count;
            changed = true;
        }
        if (changed) ShowFrame();
    }

    private static float Delay(GifFrame f) => f.DelayMs < 20 ? DefaultDelayMs : f.DelayMs;

    private void ShowFrame()
    {
        var raw = node.GetComponent<RawImage>();
        if (raw != null && _frames.Count > 0) raw.texture = _frames[_index].Picture;
    }
}
