namespace Gemfall.Engine.Imaging;

/// <summary>One frame of an animated GIF, already composed over the earlier ones, and how long it stays.</summary>
public sealed record GifFrame(Texture Picture, int DelayMs);
