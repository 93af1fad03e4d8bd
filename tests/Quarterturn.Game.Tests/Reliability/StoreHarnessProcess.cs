using System.Diagnostics;
using System.Globalization;
using Quarterturn.StoreHarness;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>One run of the store harness: started, followed step by step through its output, and killed.</summary>
public sealed class StoreHarnessProcess : IDisposable
{
    private readonly Process process;

    private StoreHarnessProcess(Process process)
    {
        this.process = process;
    }

    /// <summary>The last step the harness reported as saved (the first step before it reported any).</summary>
    public long LastSavedStep { get; private set; }

    /// <summary>Starts the harness on a store and waits until it has opened it.</summary>
    public static StoreHarnessProcess Start(StoreMode mode, string storePath, int seed, long firstStep)
    {
        var harness = Path.Combine(AppContext.BaseDirectory, "Quarterturn.StoreHarness.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(harness);
        start.ArgumentList.Add(mode.ToString());
        start.ArgumentList.Add(storePath);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(firstStep.ToString(CultureInfo.InvariantCulture));
        var run = new StoreHarnessProcess(Process.Start(start) ?? throw new InvalidOperationException("the store harness did not start"))
        {
            LastSavedStep = firstStep,
        };
        var first = run.process.StandardOutput.ReadLine();
        if (first != "ready")
        {
            var error = run.process.StandardError.ReadToEnd();
            run.Dispose();
            throw new InvalidOperationException($"the store harness did not open its store: {first} {error}");
        }
        return run;
    }

    /// <summary>Reads the harness's reports until it has saved <paramref name="step"/>.</summary>
    public void WaitForStep(long step)
    {
        while (LastSavedStep < step)
        {
            var line = process.StandardOutput.ReadLine()
                ?? throw new InvalidOperationException("the store harness ended early: " + process.StandardError.ReadToEnd());
            LastSavedStep = long.Parse(line, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Kills the harness at once (SIGKILL) and reads the reports it made before it died.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var step))
            {
                LastSavedStep = step;
            }
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
    }
}
