using Quarterturn.Engine.Storage;

namespace Quarterturn.Engine.Platform;

/// <summary>The platforms the game can report.</summary>
public enum RuntimePlatform
{
    /// <summary>A Linux desktop (the platform the game runs on).</summary>
    LinuxPlayer,

    /// <summary>A Windows desktop.</summary>
    WindowsPlayer,

    /// <summary>A macOS desktop.</summary>
    OSXPlayer,

    /// <summary>An Android device.</summary>
    Android,

    /// <summary>An iPhone or iPad.</summary>
    IPhonePlayer,
}

/// <summary>Application facts and controls: frame rate, quitting, names, version, paths.</summary>
public static class Application
{
    /// <summary>The frame rate the host aims for.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>The game's name as the player sees it.</summary>
    public static string productName { get; set; } = "Quarterturn";

    /// <summary>The maker's name.</summary>
    public static string companyName { get; set; } = "Quarterturn";

    /// <summary>The bundle identifier.</summary>
    public static string identifier { get; set; } = "com.quarterturn.game";

    /// <summary>The game's version text.</summary>
    public static string version { get; set; } = "1.0.0";

    /// <summary>The platform the game is running on.</summary>
    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>Always false: there is no editor.</summary>
    public static bool isEditor => false;

    /// <summary>False while the window has lost the foreground.</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>Where stored data lives (the preference store, achievements, the log).</summary>
    public static string persistentDataPath => AppDirectories.DataDirectory;

    /// <summary>Where cached downloads live (the meta cache file).</summary>
    public static string temporaryCachePath => AppDirectories.CacheDirectory;

    /// <summary>True once something asked the application to end.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Opens a web or mail address with the desktop's own tool.</summary>
    public static void OpenURL(string url) => PlatformServices.UrlOpener.Open(url);

    internal static void Reset()
    {
        quitRequested = false;
        targetFrameRate = 60;
        isFocused = true;
    }
}
