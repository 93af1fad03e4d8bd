using System.Text;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// A preference file that cannot be read (cut short, not JSON, not a store, noise): the game starts with
/// the defaults, keeps the file beside as prefs.bad, says so in one log line and plays on with a new file.
/// </summary>
public sealed class CorruptPreferenceFileTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        EventManager.UnAssignAllEvents();
        environment.Dispose();
    }

    private string StorePath => Path.Combine(environment.Root, "data", "prefs.json");

    private string BadPath => Path.Combine(environment.Root, "data", "prefs.bad");

    [Theory]
    [InlineData("cut in half")]
    [InlineData("cut after one byte")]
    [InlineData("empty")]
    [InlineData("not JSON")]
    [InlineData("JSON but not a store")]
    [InlineData("noise")]
    [InlineData("a zero byte in the middle")]
    public void The_game_starts_with_defaults_keeps_the_file_aside_and_plays_on(string damage)
    {
        var bytes = Damaged(damage);
        File.WriteAllBytes(StorePath, bytes);
        Log.ClearTail();

        Preferences.Storage = new FilePreferenceStorage(StorePath);
        Assert.True(GameStart.LoadAndComplete(host));

        GameStart.AssertAtMainMenu();
        Assert.Equal(0, PlayerData.Gems);
        Assert.Equal(GameConstants.initialPlayerCash, PlayerData.Cash);
        Assert.True(GameData.IsVibrationOn);
        Assert.Equal(0, DatabaseManager.GetInt(GameConstants.CurrentLevel, 0));
        Assert.Equal(bytes, File.ReadAllBytes(BadPath));
        var storeLines = Log.RecentLines().FindAll(static line => line.StartsWith("preference file", StringComparison.Ordinal));
        var line = Assert.Single(storeLines);
        Assert.Contains("prefs.bad", line, StringComparison.Ordinal);

        // Plays on: the start was counted and saved in a new file that reads back (a frame's end writes it).
        host.Step();
        DatabaseManager.Save();
        Preferences.Storage = new FilePreferenceStorage(StorePath);
        Assert.Equal(1, DatabaseManager.GetInt(GameConstants.Sessions, 0));
        Assert.Equal(bytes, File.ReadAllBytes(BadPath));
    }

    /// <summary>A store the game really wrote (level 7, 12 gems, vibration off), damaged as named.</summary>
    private byte[] Damaged(string damage)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        Preferences.Storage = new FilePreferenceStorage(StorePath);
        DatabaseManager.SetInt(GameConstants.CurrentLevel, 7);
        DatabaseManager.SetInt(GameConstants.Gems, 12);
        DatabaseManager.SetBool(GameConstants.isVibrationOn, false);
        DatabaseManager.Save();
        var good = File.ReadAllBytes(StorePath);
        switch (damage)
        {
            case "cut in half":
                return good[..(good.Length / 2)];
            case "cut after one byte":
                return good[..1];
            case "empty":
                return [];
            case "not JSON":
                return Encoding.UTF8.GetBytes("CurrentLevel=7\nGems=12\n");
            case "JSON but not a store":
                return Encoding.UTF8.GetBytes("[\"CurrentLevel\", 7]");
            case "noise":
                var noise = new byte[512];
                new Random(10).NextBytes(noise);
                return noise;
            case "a zero byte in the middle":
                var zeroed = (byte[])good.Clone();
                zeroed[zeroed.Length / 2] = 0;
                return zeroed;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage");
        }
    }
}
