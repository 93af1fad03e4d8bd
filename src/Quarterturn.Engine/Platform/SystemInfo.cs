/*
 * Reports facts about the machine and supplies an installation id that outlives the process. The
 * first read of the id takes it from a file in the data directory or, failing that, makes and
 * saves a new one; later reads come from a static field until Reset clears it.
 */
using System.Runtime.InteropServices;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Engine.Platform;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    private static string? deviceId;

    /// <summary>The operating system's description.</summary>
    public static string operatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The kind of device (its processor architecture on a desktop).</summary>
    public static string deviceModel => $"{RuntimeInformation.OSArchitecture} desktop";

    /// <summary>The machine's name.</summary>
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
                    // Accepts just the shape that Guid format "N" gives, 32 hex digits without
                    // dashes; an empty, cut-off or edited file falls through and is overwritten
                    // with a new id.
                    if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
                    {
                        return deviceId = stored;
                    }
                }
                var made = Guid.NewGuid().ToString("N");
                // The directory must exist before the write, as on a first run it may not.
                Directory.CreateDirectory(AppDirectories.DataDirectory);
                SafeFile.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(made));
                return deviceId = made;
            }
            catch (IOException)
            {
                // With storage failing, the id is held in memory alone, so it stays the same
                // within this run but differs in the next.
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
