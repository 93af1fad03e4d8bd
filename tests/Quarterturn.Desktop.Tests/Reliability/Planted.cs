using System.Diagnostics;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>What a hostile disk leaves at a file's name: a named pipe, or a huge file that takes no disk.</summary>
internal static class Planted
{
    public static void NamedPipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>A sparse file of <paramref name="length"/> bytes: the size is there, the disk blocks are not.</summary>
    public static void SparseFile(string path, long length)
    {
        using var file = File.Create(path);
        file.SetLength(length);
    }
}
