using System.Runtime.InteropServices;
using Bladebound.Engine;

namespace Bladebound.Desktop.Platform;

/// <summary>
/// Asks SDL (which MonoGame's desktop build runs on) for the display's refresh rate, since MonoGame does
/// not report it. Any failure keeps the engine's default of 60 Hz.
/// </summary>
public static class DisplayInfo
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode { public uint Format; public int W; public int H; public int RefreshRate; public IntPtr DriverData; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetCurrentDisplayMode(int displayIndex, out SdlDisplayMode mode);

    private static readonly string[] Libraries = ["SDL2", "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll"];

    public static int? RefreshRate()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_GetCurrentDisplayMode", out var fn)) continue;
            try
            {
                var call = Marshal.GetDelegateForFunctionPointer<GetCurrentDisplayMode>(fn);
                if (call(0, out var mode) == 0 && mode.RefreshRate > 0) return mode.RefreshRate;
            }
            catch (Exception e) when (e is MarshalDirectiveException or EntryPointNotFoundException)
            {
                Log.Exception(e, "reading the display's refresh rate");
            }
            return null;
        }
        return null;
    }
}
