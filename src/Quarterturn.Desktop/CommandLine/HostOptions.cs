namespace Quarterturn.Desktop.CommandLine;

/// <summary>What the player asked for on the command line, checked and ready to run.</summary>
internal sealed record HostOptions
{
    public string? DataDirectory { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>--size was given (it then wins over the window size remembered from the last run).</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    public bool Verbose { get; init; }

    /// <summary>The seed of the game's random generator; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG file that receives the last drawn frame.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Headless { get; init; }

    /// <summary>The first and last level of a headless bot run.</summary>
    public (int First, int Last)? Levels { get; init; }

    /// <summary>A meta file to check and report on, instead of playing.</summary>
    public string? ValidateMetaPath { get; init; }

    public bool Bench { get; init; }

    /// <summary>With --bench: every level is replaced by a made-up one of this many path pieces.</summary>
    public int? BenchPieces { get; init; }

    /// <summary>The backend to sign in to at start-up; null leaves it to the settings.</summary>
    public string? BackendUrl { get; init; }

    /// <summary>Where the level report goes; null plays the game.</summary>
    public string? ReportLevelsDirectory { get; init; }

    /// <summary>
    /// A designer's meta file (--meta): the levels the report measures, or the levels played over the shipped
    /// ones in the window or by --headless --levels; null for the shipped levels.
    /// </summary>
    public string? ReportMetaPath { get; init; }

    /// <summary>A meta file to edit in the window (--edit); null plays the game.</summary>
    public string? EditPath { get; init; }

    /// <summary>The level a designer's run starts on (--level); null for the meta file's first level, or the stored one.</summary>
    public int? StartLevel { get; init; }

    /// <summary>This process is one of the level report's workers.</summary>
    public bool ReportWorker { get; init; }

    // Runs: the window's frame rate, and replays written and played.

    /// <summary>The window's frame rate cap (--fps); null keeps the game's own.</summary>
    public int? Fps { get; init; }

    /// <summary>A directory that receives the replay of every run (--record).</summary>
    public string? RecordDirectory { get; init; }

    /// <summary>A replay file to play instead of the game (--replay).</summary>
    public string? ReplayPath { get; init; }
}
