using System.Globalization;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;

namespace Quarterturn.StoreHarness;

/// <summary>
/// A process that only changes stored values, for the power-loss tests. It opens the store, says "ready",
/// then plays frames as the game does: each frame makes a few of the script's changes and ends with
/// <see cref="FilePreferenceStorage.EndFrame"/>, which hands the state to the background writer. It prints
/// "c STEP" when a frame ending at STEP was handed over and "w STEP" once the newest write on the disk is
/// that frame's, until it is killed (or a time limit passes, so a lost harness never runs on).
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
        // Frame end step of each generation handed to the writer, oldest first.
        var handedOver = new Queue<(long Generation, long Step)>();
        long reportedGeneration = store.WrittenGeneration;
        var started = Environment.TickCount64;
        for (var step = firstStep + 1; Environment.TickCount64 - started < Limit.TotalMilliseconds; step++)
        {
            var change = script.Change(step);
            script.Write(store, change.Key, change.Value);
            if (!script.EndsFrame(step))
            {
                continue;
            }
            store.EndFrame();
            handedOver.Enqueue((store.CommittedGeneration, step));
            output.WriteLine("c " + step.ToString(CultureInfo.InvariantCulture));
            var written = store.WrittenGeneration;
            if (written > reportedGeneration)
            {
                var writtenStep = -1L;
                while (handedOver.Count > 0 && handedOver.Peek().Generation <= written)
                {
                    writtenStep = handedOver.Dequeue().Step;
                }
                reportedGeneration = written;
                output.WriteLine("w " + writtenStep.ToString(CultureInfo.InvariantCulture));
            }
            // A frame of a game takes time; the writer works meanwhile.
            Thread.Sleep(1);
        }
        return 0;
    }
}
