/*
 * Gives game code static access to the running program's identity, platform, data folder, network
 * state, browser launch and shutdown. The static members keep no state: they go through the
 * current engine context, whose PlatformInfo holds detected defaults that the host or a test can
 * replace. Shutdown takes two steps: a quit request only sets a flag for the host to see, and the
 * quitting handlers run when RaiseQuitting is called. The log builds its file path from the data
 * folder found here, and failures here are written to that log.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Bladebound.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer }
public enum PlatformFamily { Desktop, Mobile }
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
public enum SystemLanguage { English, Vietnamese, French, German, Spanish, Portuguese, Russian, Japanese, Korean, Chinese, Thai, Indonesian, Italian, Turkish, Unknown }

/// <summary>What the host learnt about the machine; tests may overwrite any of it.</summary>
public sealed class PlatformInfo
{
    /// <summary>
    /// Anything that is neither Windows nor macOS counts as LinuxPlayer.
    /// </summary>
    public RuntimePlatform Platform { get; set; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public PlatformFamily Family { get; set; } = PlatformFamily.Desktop;
    /// <summary>
    /// Read once, when this object is built; a later change of UI culture does not alter it.
    /// </summary>
    public SystemLanguage Language { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);
    /// <summary>Null means "ask the operating system".</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }
    /// <summary>Where opened addresses go; the default hands them to the desktop's browser.</summary>
    public Action<Uri>? UrlOpener { get; set; }
    /// <summary>
    /// Only null falls through to the environment variable. An empty string skips that too and
    /// selects the platform folder.
    /// </summary>
    public string? DataPathOverride { get; set; }
    public bool QuitRequested { get; internal set; }
    /// <summary>
    /// A plain delegate field rather than an event, because only the declaring class can invoke an
    /// event and Application has to raise this one.
    /// </summary>
    internal Action? Quitting;

    /// <summary>
    /// Regions and scripts collapse: pt-BR and pt-PT both give "pt", so Portuguese. The invariant
    /// culture reports "iv" and counts as English; an unlisted code such as "pl" gives Unknown.
    /// </summary>
    internal static SystemLanguage LanguageOf(CultureInfo c) => c.TwoLetterISOLanguageName switch
    {
        "en" => SystemLanguage.English, "vi" => SystemLanguage.Vietnamese, "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German, "es" => SystemLanguage.Spanish, "pt" => SystemLanguage.Portuguese,
        "ru" => SystemLanguage.Russian, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
        "zh" => SystemLanguage.Chinese, "th" => SystemLanguage.Thai, "id" => SystemLanguage.Indonesian,
        "it" => SystemLanguage.Italian, "tr" => SystemLanguage.Turkish, "iv" => SystemLanguage.English,
        _ => SystemLanguage.Unknown,
    };
}

/// <summary>The running application: identity, folders, platform, quitting.</summary>
public static class Application
{
    private static EngineContext Ctx => EngineContext.Current;

    public static bool isEditor => Ctx.Settings.IsEditor;
    public static bool isDebugBuild => Ctx.Settings.IsDebugBuild;
    public static string identifier => Ctx.Settings.ApplicationIdentifier;
    public static string productName => Ctx.Settings.ProductName;
    public static string version => Ctx.Settings.Version;
    public static RuntimePlatform platform => Ctx.Platform.Platform;
    public static PlatformFamily platformFamily => Ctx.Platform.Family;
    public static bool isMobilePlatform => Ctx.Platform.Family == PlatformFamily.Mobile;
    public static SystemLanguage systemLanguage => Ctx.Platform.Language;
    public static bool isPlaying => true;

    /// <summary>Frames per second the host aims for; -1 means the platform default.</summary>
    public static int targetFrameRate { get => Ctx.Display.TargetFrameRate; set => Ctx.Display.TargetFrameRate = value; }

    /// <summary>
    /// Handlers belong to the context current when they subscribe, so they must unsubscribe under
    /// that same context.
    /// </summary>
    public static event Action? quitting { add => Ctx.Platform.Quitting += value; remove => Ctx.Platform.Quitting -= value; }

    /// <summary>
    /// The handlers run under one try: the first exception ends the round and is logged instead of
    /// reaching the caller.
    /// </summary>
    internal static void RaiseQuitting()
    {
        try { Ctx.Platform.Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "quitting handler"); }
    }

    /// <summary>
    /// The user's data folder: BLADEBOUND_DATA_DIR when set, else the platform's (XDG_DATA_HOME or
    /// ~/.local/share on Linux, the roaming application data folder elsewhere), under "Bladebound".
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            // Worked out afresh on each read. A path from either source is used as it stands,
            // without "Bladebound" appended.
            var path = Ctx.Platform.DataPathOverride ?? Environment.GetEnvironmentVariable("BLADEBOUND_DATA_DIR");
            if (string.IsNullOrEmpty(path))
            {
                string? baseDir = null;
                if (OperatingSystem.IsLinux())
                {
                    // An empty variable counts as unset. With /data the result is
                    // /data/Bladebound; unset, with home /home/player, it is
                    // /home/player/.local/share/Bladebound.
                    baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                    if (string.IsNullOrEmpty(baseDir))
                        baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                }
                // Linux has already filled baseDir, so this applies only to the other systems.
                baseDir ??= Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                // GetFolderPath returns an empty string for a folder it cannot find.
                if (string.IsNullOrEmpty(baseDir)) baseDir = Path.GetTempPath();
                path = Path.Combine(baseDir, "Bladebound");
            }
            // Does nothing when the folder exists; a failure to create it reaches the caller.
            Directory.CreateDirectory(path);
            return path;
        }
    }

    public static NetworkReachability internetReachability
    {
        get
        {
            if (Ctx.Platform.ReachabilityOverride is { } r) return r;
            // This checks for a network interface that is up, not for a working internet
            // connection. The carrier value can come only from the override.
            try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
            catch (NetworkInformationException e) { Log.Warning($"Network state unknown: {e.Message}"); return NetworkReachability.NotReachable; }
        }
    }

    /// <summary>
    /// Opens a web or mail address in the system's handler. Only http, https and mailto addresses are
    /// accepted, and the address travels as one argument, never through a shell.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }
        if (Ctx.Platform.UrlOpener is { } opener) { opener(uri); return true; }
        try
        {
            // Windows needs UseShellExecute to find the handler for an address; elsewhere a helper
            // program receives it as an argument.
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            // Disposing releases our handle and leaves the started program running. True means the
            // launch did not throw, not that a page opened.
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Exception(e, $"opening {uri}");
            return false;
        }
    }

    /// <summary>Asks the host to close the application after this frame.</summary>
    public static void Quit() => Ctx.Platform.QuitRequested = true;
}
