using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.Services;

/// <summary>What a support mail tells about the game and the machine.</summary>
public sealed record SupportDeviceFacts(string ProductName, string Version, string Platform, string OperatingSystem, string DeviceModel, string DeviceId)
{
    /// <summary>The facts of this machine and this build.</summary>
    public static SupportDeviceFacts Current() => new(
        Application.productName,
        Application.version,
        Application.platform.ToString(),
        SystemInfo.operatingSystem,
        SystemInfo.deviceModel,
        SystemInfo.deviceUniqueIdentifier);
}
