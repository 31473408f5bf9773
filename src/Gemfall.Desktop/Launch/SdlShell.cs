using System.Runtime.InteropServices;

namespace Gemfall.Desktop.Launch;

/// <summary>
/// The two things the game asks of SDL (the library MonoGame opens its window with) that MonoGame does not offer:
/// the window's icon and a plain message box. Both are best effort: without the library, or when a call fails,
/// nothing happens and false is returned.
/// </summary>
internal static class SdlShell
{
    private const uint MessageBoxError = 0x10;
    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine, as engine textures are.
    private const uint PixelFormatRgba32 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ShowSimpleMessageBoxFn(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFn(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowIconFn(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurfaceFn(IntPtr surface);

    private static readonly Lazy<IntPtr> Library = new(Load);

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var name in names)
        {
            // The copy beside the program is the one MonoGame loaded; loading it again returns the same handle.
            if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, name), out var handle)) return handle;
            if (NativeLibrary.TryLoad(name, out handle)) return handle;
        }
        return IntPtr.Zero;
    }

    private static T? Function<T>(string name) where T : Delegate =>
        Library.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Library.Value, name, out var f)
            ? Marshal.GetDelegateForFunctionPointer<T>(f)
            : null;

    /// <summary>Shows an error box with an OK button and waits for it; false when none could be shown.</summary>
    public static bool ShowError(string title, string message)
    {
        try { return Function<ShowSimpleMessageBoxFn>("SDL_ShowSimpleMessageBox")?.Invoke(MessageBoxError, title, message, IntPtr.Zero) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { return false; }
    }

    /// <summary>Sets the window's icon from straight-alpha RGBA pixels, rows top to bottom.</summary>
    public static bool SetWindowIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        if (window == IntPtr.Zero || rgba.Length < width * height * 4) return false;
        var create = Function<CreateSurfaceFn>("SDL_CreateRGBSurfaceWithFormatFrom");
        var set = Function<SetWindowIconFn>("SDL_SetWindowIcon");
        var free = Function<FreeSurfaceFn>("SDL_FreeSurface");
        if (create == null || set == null || free == null) return false;
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var surface = create(pin.AddrOfPinnedObject(), width, height, 32, width * 4, PixelFormatRgba32);
            if (surface == IntPtr.Zero) return false;
            // SDL copies the pixels into the window system's icon, so the surface goes at once.
            set(window, surface);
            free(surface);
            return true;
        }
        finally { pin.Free(); }
    }
}
