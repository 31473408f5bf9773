using Gemfall.Engine;
using Gemfall.Engine.Imaging;

namespace Gemfall.Game.Ads;

/// <summary>
/// Plays the frames of a house-ad GIF in a loop in a picture view, in real time, so it goes on while the game's time
/// is stopped.
/// </summary>
public sealed class HouseAdGif : Behaviour
{
    public RawImage? view;
    private IReadOnlyList<GifFrame> _frames = [];
    private int _frame;
    private float _shownFor;

    public IReadOnlyList<GifFrame> Frames => _frames;
    public int CurrentFrame => _frame;

    public void Play(IReadOnlyList<GifFrame> frames)
    {
        _frames = frames;
        _frame = 0;
        _shownFor = 0f;
        if (view is not null && frames.Count > 0) view.texture = frames[0].Picture;
    }

    protected override void Update()
    {
        if (_frames.Count < 2 || view is null) return;
        _shownFor += Time.unscaledDeltaTime;
        // A frame without a delay would spin the loop; browsers show such frames for a tenth of a second too.
        float delay = Delay(_frames[_frame]);
        while (_shownFor >= delay)
        {
            _shownFor -= delay;
            _frame = (_frame + 1) % _frames.Count;
            delay = Delay(_frames[_frame]);
        }
        view.texture = _frames[_frame].Picture;
    }

    private static float Delay(GifFrame frame) => (frame.DelayMs < 20 ? 100 : frame.DelayMs) / 1000f;
}
