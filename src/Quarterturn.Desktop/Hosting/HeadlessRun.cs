/*
 * Runs a replay if one is given, otherwise a range of levels, otherwise a loop of single steps
 * that ends with the quit notice to the game.
 */
using Quarterturn.Desktop.CommandLine;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Hosting;

/// <summary>The game without a window or sound: fixed 1/60 s steps, as fast as the machine goes.</summary>
internal static class HeadlessRun
{
    public static int Run(HostOptions options, IAutoplay? autoplay)
    {
        if (options.ReplayPath is { } replay)
        {
            return GameBridge.PlayReplayHeadless(replay, Console.Out, Console.Error);
        }
        if (options.Levels is { } levels)
        {
            return GameBridge.RunLevels(levels.First, levels.Last, options.ReportMetaPath, Console.Out);
        }
        var host = new HeadlessHost(1f / 60f, options.Width, options.Height);
        // With no frame count given, the loop takes no step and goes straight to quitting.
        var frames = options.Frames ?? 0;
        for (var i = 0; i < frames && !HostSignals.QuitRequested; i++)
        {
            autoplay?.Apply();
            host.Step();
        }
        // Logs only after a signal; running out of frames writes no line.
        HostSignals.LogQuit();
        EngineLoop.SendApplicationQuit();
        return ExitCodes.Ok;
    }
}
