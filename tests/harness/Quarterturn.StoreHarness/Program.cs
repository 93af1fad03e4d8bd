using System.Globalization;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;

namespace Quarterturn.StoreHarness;

/// <summary>
/// A process that only changes stored values, for the power-loss tests: it opens the store, says "ready",
/// then makes the script's changes one after another and prints each step's number once the change is
/// saved, until it is killed (or a time limit passes, so a lost harness never runs on).
/// Usage: Quarterturn.StoreHarness file|game STORE_PATH SEED FIRST_STEP
/// </summary>
public static class Program
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public static int Main(string[] args)
    {
        if (args.Length != 4
            || !Enum.TryParse<StoreMode>(args[0], ignoreCase: true, out var mode)
            || !int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
            || !long.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out var firstStep))
        {
            Console.Error.WriteLine("usage: Quarterturn.StoreHarness file|game STORE_PATH SEED FIRST_STEP");
            return 2;
        }
        // The shipped settings only: the harness must not pick up a developer's own settings file.
        GameSettings.Current = GameSettings.Load(null, static _ => null);
        var script = new StoreScript(mode, seed);
        var store = new FilePreferenceStorage(args[1]);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        output.WriteLine("ready");
        var started = Environment.TickCount64;
        for (var step = firstStep + 1; Environment.TickCount64 - started < Limit.TotalMilliseconds; step++)
        {
            var change = script.Change(step);
            script.Write(store, change.Key, change.Value);
            output.WriteLine(step.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }
}
