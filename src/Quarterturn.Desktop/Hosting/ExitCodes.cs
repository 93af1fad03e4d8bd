namespace Quarterturn.Desktop.Hosting;

/// <summary>The process exit codes of the game.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something failed while running (a file that could not be written, a failed level run).</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong, or asked for something not available.</summary>
    public const int BadArguments = 2;

    /// <summary>There is no display to open the window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>Another game already runs on the same data directory.</summary>
    public const int AlreadyRunning = 4;
}
