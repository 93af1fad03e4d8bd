using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Spectre.Console;

namespace Quarterturn.LevelReport;

/// <summary>
/// "--report-levels DIR [--meta FILE]": plays every level headless, measures its tap windows, writes
/// DIR/levels.csv, DIR/difficulty.png and a map DIR/level-NNN.png per level, prints a line per level and a
/// verdict. Levels are spread over worker processes (the same executable, started with the worker option),
/// one per core, because the game's world is one per process.
/// </summary>
public static class LevelReportCommand
{
    public const int NothingFlagged = 0;
    public const int Flagged = 1;
    public const int BadArguments = 2;

    /// <summary>The seed the report plays every level with, so that its figures come out the same every time.</summary>
    public const int Seed = 1;

    private const string ResultPrefix = "level-result ";

    private const string AlivePrefix = "alive";

    /// <summary>How often a worker says it is still measuring.</summary>
    private static readonly TimeSpan HeartbeatPeriod = TimeSpan.FromSeconds(1);

    /// <summary>A worker silent for this long (stopped, or stuck) is given up: its level is lost and a new worker takes over.</summary>
    internal static TimeSpan WorkerSilence { get; set; } = TimeSpan.FromSeconds(20);

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// Runs the report. <paramref name="worker"/> starts one worker process (given the level ids come on its
    /// standard input); null measures every level in this process, one after the other.
    /// </summary>
    public static int Run(string directory, string? metaPath, Func<ProcessStartInfo>? worker, TextWriter output, TextWriter error, bool? terminal = null)
    {
        var table = Open(directory, metaPath, out var failure);
        if (table is null)
        {
            error.WriteLine("quarterturn: " + failure);
            return BadArguments;
        }
        try
        {
            Directory.CreateDirectory(directory);
            // A directory the report cannot write to is said at once, not after every level was measured.
            ReportFiles.Write(Path.Combine(directory, ReportFiles.IndexName), ReportFiles.Placeholder());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"quarterturn: --report-levels \"{directory}\": cannot write there ({e.Message})");
            return BadArguments;
        }

        var clock = Stopwatch.StartNew();
        var ids = table.LevelIds();
        var showBar = terminal ?? (!Console.IsOutputRedirected && ReferenceEquals(output, Console.Out));
        var measures = showBar
            ? MeasureWithBar(table, directory, metaPath, ids, worker)
            : MeasureAll(table, directory, metaPath, ids, worker, line => output.WriteLine(line));
        measures.Sort(static (a, b) => a.levelId.CompareTo(b.levelId));

        var flags = LevelFlags.For(measures);
        var unwritten = measures.Find(static m => m.writeError is not null);
        if (unwritten is not null)
        {
            error.WriteLine($"quarterturn: --report-levels \"{directory}\": cannot write the map of level {unwritten.levelId} ({unwritten.writeError})");
            return BadArguments;
        }
        try
        {
            ReportFiles.Write(Path.Combine(directory, "levels.csv"), ReportFiles.Csv(measures));
            ReportFiles.Write(Path.Combine(directory, "difficulty.png"), DifficultyChart.Picture(measures, table, flags));
            ReportFiles.Write(Path.Combine(directory, ReportFiles.IndexName), ReportIndex.Page(measures, flags, table));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"quarterturn: --report-levels \"{directory}\": cannot write the report ({e.Message})");
            return BadArguments;
        }

        var flagged = 0;
        foreach (var level in measures)
        {
            var line = SummaryLine(level);
            var levelFlags = flags[level.levelId];
            if (levelFlags.Count > 0)
            {
                flagged++;
                line += " -- FLAGGED: " + string.Join("; ", levelFlags);
            }
            output.WriteLine(line);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        output.WriteLine(flagged == 0
            ? Text($"verdict: nothing flagged in {measures.Count} levels ({seconds:F1} s); report in {directory}")
            : Text($"verdict: {flagged} of {measures.Count} levels flagged ({seconds:F1} s); report in {directory}"));
        return flagged == 0 ? NothingFlagged : Flagged;
    }

    /// <summary>
    /// The worker: reads level ids from <paramref name="input"/>, one a line, measures each, draws its map into
    /// <paramref name="directory"/> and writes one result line per level to <paramref name="output"/>.
    /// </summary>
    public static int RunWorker(string directory, string? metaPath, TextReader input, TextWriter output)
    {
        var table = Open(directory, metaPath, out var failure);
        if (table is null)
        {
            output.WriteLine("error " + failure);
            return BadArguments;
        }
        // While a level is measured the worker says now and then that it is still at it, so that the report
        // can tell a long level from a worker that stopped answering.
        var gate = new object();
        using var heartbeat = new Timer(_ =>
        {
            lock (gate)
            {
                output.WriteLine(AlivePrefix);
                output.Flush();
            }
        }, null, HeartbeatPeriod, HeartbeatPeriod);
        string? line;
        while ((line = input.ReadLine()) is not null)
        {
            if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                continue;
            }
            var measure = MeasureOne(table, directory, id);
            lock (gate)
            {
                output.WriteLine(ResultPrefix + JsonSerializer.Serialize(measure, Json));
                output.Flush();
            }
        }
        return NothingFlagged;
    }

    /// <summary>Measures one level in this process and draws its map.</summary>
    internal static LevelMeasure MeasureOne(LevelTable table, string directory, int id)
    {
        var stage = new ReplayStage(table, Seed);
        LevelMeasure measure;
        try
        {
            measure = WindowSearch.Measure(stage, table, id);
            measure.shape = stage.Shape(id);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or KeyNotFoundException or NullReferenceException)
        {
            // A level the game cannot even build is reported as such, not as a crash of the whole report.
            Quarterturn.Engine.Hosting.EngineLoop.Reset();
            Quarterturn.Game.App.EventManager.UnAssignAllEvents();
            measure = new LevelMeasure
            {
                levelId = id,
                botOutcome = Quarterturn.Game.Gameplay.Autoplay.LevelOutcome.Failed,
                problem = "the game could not play it (" + e.Message + ")",
            };
        }
        if (measure.shape is { } shape)
        {
            measure.bridges = shape.bridges.Count;
            measure.spikeBridges = shape.spikes.Count;
            try
            {
                ReportFiles.Write(Path.Combine(directory, MapName(id)), LevelMap.Picture(measure, shape));
                measure.hasMap = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                measure.writeError = e.Message;
            }
        }
        return measure;
    }

    public static string MapName(int id) => string.Create(CultureInfo.InvariantCulture, $"level-{id:000}.png");

    private static LevelTable? Open(string directory, string? metaPath, out string? failure)
    {
        failure = null;
        if (directory.Length == 0)
        {
            failure = "--report-levels needs a directory";
            return null;
        }
        if (File.Exists(directory))
        {
            failure = $"--report-levels \"{directory}\": that is a file, not a directory";
            return null;
        }
        return metaPath is null ? LevelTable.Shipped() : LevelTable.FromFile(metaPath, out failure);
    }

    private static List<LevelMeasure> MeasureWithBar(LevelTable table, string directory, string? metaPath, int[] ids, Func<ProcessStartInfo>? worker)
    {
        List<LevelMeasure> measures = [];
        AnsiConsole.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask("levels", maxValue: ids.Length);
                measures = MeasureAll(table, directory, metaPath, ids, worker, _ => task.Increment(1));
            });
        return measures;
    }

    // Hands the levels out, the longest first, to as many workers as there are cores; a worker gets its next
    // level as soon as it reports the last one.
    private static List<LevelMeasure> MeasureAll(LevelTable table, string directory, string? metaPath, int[] ids, Func<ProcessStartInfo>? worker, Action<string> progress)
    {
        var results = new List<LevelMeasure>(ids.Length);
        var total = ids.Length;
        if (worker is null)
        {
            foreach (var id in ids)
            {
                var measure = MeasureOne(table, directory, id);
                results.Add(measure);
                progress(Text($"measured level {measure.levelId} ({results.Count}/{total})"));
                if (measure.writeError is not null)
                {
                    // The disk is full or gone read-only: the rest would be measured for nothing.
                    break;
                }
            }
            return results;
        }
        var queue = new Queue<int>(ids.OrderByDescending(id => table.Levels.First(l => l.levelId == id).levelLength));
        var gate = new object();
        var count = Math.Clamp(Environment.ProcessorCount, 1, Math.Max(1, total));
        var threads = new List<Thread>();
        for (var w = 0; w < count; w++)
        {
            var thread = new Thread(() =>
            {
                var process = Process.Start(worker()) ?? throw new InvalidOperationException("a report worker did not start");
                while (true)
                {
                    int id;
                    lock (gate)
                    {
                        if (queue.Count == 0)
                        {
                            break;
                        }
                        id = queue.Dequeue();
                    }
                    var measure = Ask(process, id, out var silent);
                    if (measure is null)
                    {
                        // The worker is gone (a crash the game could not report) or stopped answering: the level
                        // says so, and a new worker takes the next one.
                        measure = Lost(id, silent);
                        Stop(process);
                        process = Process.Start(worker()) ?? throw new InvalidOperationException("a report worker did not start");
                    }
                    lock (gate)
                    {
                        results.Add(measure);
                        progress(Text($"measured level {measure.levelId} ({results.Count}/{total})"));
                        if (measure.writeError is not null)
                        {
                            queue.Clear();
                        }
                    }
                }
                try
                {
                    process.StandardInput.Close();
                }
                catch (IOException)
                {
                    // Already gone; nothing was waiting for it.
                }
                // A worker that does not end when its input does (stopped, say) is not waited for.
                if (!process.WaitForExit(WorkerSilence))
                {
                    Stop(process);
                }
                process.Dispose();
            })
            { IsBackground = true };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var thread in threads)
        {
            thread.Join();
        }
        return results;
    }

    // Hands one level to a worker and waits for its result; null when the worker has gone or fell silent.
    private static LevelMeasure? Ask(Process process, int id, out bool silent)
    {
        silent = false;
        try
        {
            process.StandardInput.WriteLine(id.ToString(CultureInfo.InvariantCulture));
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
            return null;
        }
        return ReadResult(process, out silent);
    }

    private static LevelMeasure? ReadResult(Process process, out bool silent)
    {
        silent = false;
        while (true)
        {
            var reading = process.StandardOutput.ReadLineAsync();
            if (!reading.Wait(WorkerSilence))
            {
                silent = true;
                return null;
            }
            var line = reading.Result;
            if (line is null)
            {
                return null;
            }
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                try
                {
                    return JsonSerializer.Deserialize<LevelMeasure>(line.AsSpan(ResultPrefix.Length), Json);
                }
                catch (JsonException)
                {
                    return null;
                }
            }
        }
    }

    private static LevelMeasure Lost(int id, bool silent) => new()
    {
        levelId = id,
        botOutcome = Quarterturn.Game.Gameplay.Autoplay.LevelOutcome.Failed,
        problem = silent
            ? string.Create(CultureInfo.InvariantCulture, $"its worker process stopped answering for {WorkerSilence.TotalSeconds:0} s")
            : "its worker process ended without a result",
    };

    // A worker given up on is killed, whatever state it is in (a stopped process dies of SIGKILL too).
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Gone already.
        }
        process.Dispose();
    }

    internal static string SummaryLine(LevelMeasure level)
    {
        if (level.problem is not null)
        {
            return Text($"level {level.levelId}: not measured");
        }
        if (level.windows.Count == 0)
        {
            return Text($"level {level.levelId}: speed {level.speed:F1}, {level.length} pieces, {level.botTaps} taps, {Outcome(level)}");
        }
        return Text($"level {level.levelId}: speed {level.speed:F1}, {level.length} pieces, {level.windows.Count} taps, narrowest window {level.Narrowest:F2} s, median {level.Median:F2} s, bot {level.botSeconds:F1} s");
    }

    private static string Outcome(LevelMeasure level) => level.botOutcome switch
    {
        Quarterturn.Game.Gameplay.Autoplay.LevelOutcome.Passed => Text($"bot {level.botSeconds:F1} s"),
        Quarterturn.Game.Gameplay.Autoplay.LevelOutcome.Failed => "the bot fails it",
        _ => "the bot never reaches the end",
    };

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
