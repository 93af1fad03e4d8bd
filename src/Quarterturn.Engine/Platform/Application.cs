using Quarterturn.Engine.Storage;
using System.Runtime.InteropServices;

namespace Quarterturn.Engine.Platform;

/// <summary>The platforms the game can report.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>Application facts and controls: frame rate, quitting, names, version, paths.</summary>
public static class Application
{
    /// <summary>The frame rate the host aims for.</summary>
    public static int targetFrameRate { get; set; } = 60;

    public static string productName { get; set; } = "Quarterturn";

    public static string companyName { get; set; } = "Quarterturn";

    /// <summary>The bundle identifier.</summary>
    public static string identifier { get; set; } = "com.quarterturn.game";

    public static string version { get; set; } = "1.0.0";

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool isEditor => false;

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

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    private static string? deviceId;

    public static string operatingSystem => RuntimeInformation.OSDescription;

    public static string deviceModel => $"{RuntimeInformation.OSArchitecture} desktop";

    public static string deviceName => Environment.MachineName;

    /// <summary>A stable id of this installation, made once and kept in the data directory.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            if (deviceId is not null)
            {
                return deviceId;
            }
            var path = Path.Combine(AppDirectories.DataDirectory, "device-id");
            try
            {
                if (SafeFile.IsRegularFile(path))
                {
                    var stored = SafeFile.ReadAllText(path, 256).Trim();
                    if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
                    {
                        return deviceId = stored;
                    }
                }
                var made = Guid.NewGuid().ToString("N");
                Directory.CreateDirectory(AppDirectories.DataDirectory);
                SafeFile.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(made));
                return deviceId = made;
            }
            catch (IOException)
            {
                return deviceId = Guid.NewGuid().ToString("N");
            }
            catch (UnauthorizedAccessException)
            {
                return deviceId = Guid.NewGuid().ToString("N");
            }
        }
    }

    internal static void Reset() => deviceId = null;
}
