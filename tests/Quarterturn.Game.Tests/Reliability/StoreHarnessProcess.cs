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

    /// <summary>The frame end step of the newest write the harness saw on the disk (the first step before it reported any).</summary>
    public long LastWrittenStep { get; private set; }

    /// <summary>The last frame end step the harness reported handing to its writer.</summary>
    public long LastCommittedStep { get; private set; }

    /// <summary>Writes the harness reported.</summary>
    public int Writes { get; private set; }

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
            LastWrittenStep = firstStep,
            LastCommittedStep = firstStep,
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

    /// <summary>Reads the harness's reports until it has reported <paramref name="writes"/> writes in all.</summary>
    public void WaitForWrites(int writes)
    {
        while (Writes < writes)
        {
            var line = process.StandardOutput.ReadLine()
                ?? throw new InvalidOperationException("the store harness ended early: " + process.StandardError.ReadToEnd());
            Take(line);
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
            Take(line);
        }
    }

    private void Take(string line)
    {
        if (line.Length < 3 || !long.TryParse(line.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var step))
        {
            return;
        }
        if (line[0] == 'c')
        {
            LastCommittedStep = step;
        }
        else if (line[0] == 'w')
        {
            LastWrittenStep = step;
            Writes++;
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
