using Gemfall.Engine;

namespace Gemfall.Desktop.Scripting;

/// <summary>What a replay needs from whoever runs the world: the window, or a test.</summary>
public interface IScriptHost
{
    World World { get; }
    /// <summary>Saves the frame drawn after this update as a PNG.</summary>
    void SaveShot(string path);
    void Quit();

    /// <summary>The tournament server the game talks to, once known (the code command reads its outbox page).</summary>
    string? ServerBaseUrl => null;

    /// <summary>
    /// Gives the window <paramref name="width"/> × <paramref name="height"/> pixels; a host without a window
    /// (a test) only tells the world its new size.
    /// </summary>
    void Resize(int width, int height)
    {
        World.ScreenWidth = width;
        World.ScreenHeight = height;
    }
}
