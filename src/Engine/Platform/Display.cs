namespace Bladebound.Engine;

/// <summary>Display state the game sets and the host honours or reports.</summary>
public sealed class DisplaySettings
{
    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;
    public float Dpi { get; set; } = 96f;
    /// <summary>MonoGame does not report the refresh rate, so it is a setting (60 unless the host knows better).</summary>
    public int RefreshRate { get; set; } = 60;
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;
    /// <summary>Seconds before the screen dims; <see cref="SleepTimeout.NeverSleep"/> keeps it awake. No effect on the desktop.</summary>
    public int SleepTimeoutValue { get; set; } = SleepTimeout.SystemSetting;
    public bool FullScreen { get; set; }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

public readonly record struct Resolution(int width, int height, int refreshRate);

public static class Screen
{
    private static DisplaySettings D => EngineContext.Current.Display;

    public static int width => D.Width;
    public static int height => D.Height;
    public static float dpi => D.Dpi;
    public static int sleepTimeout { get => D.SleepTimeoutValue; set => D.SleepTimeoutValue = value; }
    public static bool fullScreen { get => D.FullScreen; set => D.FullScreen = value; }
    public static Resolution currentResolution => new(D.Width, D.Height, D.RefreshRate);
    /// <summary>The whole window: a desktop has no notch.</summary>
    public static Rect safeArea => new(0, 0, D.Width, D.Height);

    /// <summary>The host reports the window's size.</summary>
    public static void SetSize(int w, int h) { D.Width = Math.Max(1, w); D.Height = Math.Max(1, h); }
}

public static class QualitySettings
{
    public static int vSyncCount { get => EngineContext.Current.Display.VSyncCount; set => EngineContext.Current.Display.VSyncCount = Math.Clamp(value, 0, 4); }
}
