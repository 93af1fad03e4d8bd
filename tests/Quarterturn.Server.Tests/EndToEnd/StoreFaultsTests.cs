/*
 * Damages the database under a running server and checks three things: the status of calls, the
 * health answer, and whether the process lives on or ends. Each test signs in successfully before
 * the damage, so a later 503 can be put down to it. The tests that need root use their own fact
 * attributes, whose constructors try the operation out through CanMakeImmutable or
 * CanMountSmallDisk and skip the test when it fails. Run starts the outside commands for both the
 * tests and these probes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Quarterturn.Server.Tests.Support;

namespace Quarterturn.Server.Tests.EndToEnd;

/// <summary>
/// The SQLite file and its folder damaged under a running server: it answers 503 and says so in one
/// line, stops when its file is gone from its place, and never dies of the damage.
/// </summary>
public sealed class StoreFaultsTests
{
    /// <summary>
    /// Ways the file can leave its place. The first two leave the path empty; the last leaves a
    /// file with the same name and content that is not the one the server opened, so checking that
    /// the path exists would not notice it.
    /// </summary>
    public enum Loss
    {
        Deleted,
        MovedAside,
        ReplacedByACopy,
    }

    [Theory]
    [InlineData(Loss.Deleted)]
    [InlineData(Loss.MovedAside)]
    [InlineData(Loss.ReplacedByACopy)]
    public async Task A_database_file_gone_from_its_place_stops_the_server_with_one_line(Loss loss)
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync(database.Arguments);
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        Assert.Equal(HttpStatusCode.OK, await SignInStatusAsync(client, "before"));
        var file = Path.Combine(database.Directory, "quarterturn-server.db");

        switch (loss)
        {
            case Loss.Deleted:
                File.Delete(file);
                break;
            case Loss.MovedAside:
                File.Move(file, file + ".old");
                break;
            case Loss.ReplacedByACopy:
                // Copied beside the original and then renamed over it, so the path is never empty:
                // only the file's identity changes.
                File.Copy(file, file + ".copy");
                File.Move(file + ".copy", file, overwrite: true);
                break;
        }
        // The server may stop before or after it answers this call, so both a 503 and a failed
        // connection are accepted, the latter kept as null.
        HttpStatusCode? after;
        try
        {
            after = await SignInStatusAsync(client, "after");
        }
        catch (HttpRequestException)
        {
            after = null; // Already stopped.
        }
        var exit = await server.WaitForExitAsync(TimeSpan.FromSeconds(15));

        Assert.True(after is null or HttpStatusCode.ServiceUnavailable, $"answered {after}");
        Assert.Equal(ServerApp.DatabaseLostExitCode, exit);
        // Single demands exactly one such line, so a server that repeats the message for each
        // failing call fails the test.
        Assert.Single(server.Output, line => line.Contains("stopping: the database file", StringComparison.Ordinal) && line.Contains("was deleted, moved or replaced while the server ran", StringComparison.Ordinal));
        // Frames of a .NET stack trace begin this way, so this says that no exception was dumped
        // into the output.
        Assert.DoesNotContain(server.Output, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_database_overwritten_with_noise_is_503_on_every_call_and_the_health_check()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync(database.Arguments);
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        Assert.Equal(HttpStatusCode.OK, await SignInStatusAsync(client, "before"));

        // Opened in place, so the file keeps its identity and this is damage, not the loss tested
        // above. ReadWrite sharing lets it be opened while the server has it open. The 8192 bytes
        // land at the start, over the SQLite header.
        using (var file = new FileStream(Path.Combine(database.Directory, "quarterturn-server.db"), FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            file.Write(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8192));
        }
        var signIn = await SignInStatusAsync(client, "after");
        var (health, status) = await HealthAsync(client);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, signIn);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "database damaged"), (health, status));
        Assert.False(server.HasExited);
        Assert.DoesNotContain(server.Output, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    [ImmutableFilesFact]
    public async Task Immutable_database_files_are_503_never_a_crash_and_served_again_once_writable()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartAsync(database.Arguments);
        using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        Assert.Equal(HttpStatusCode.OK, await SignInStatusAsync(client, "before"));
        var db = Path.Combine(database.Directory, "quarterturn-server.db");
        // A shared-memory file left beside it (an older server kept one) is made immutable too.
        File.WriteAllBytes(db + "-shm", new byte[32768]);
        // Listed after the -shm file is written, so that one is included. The folder itself is
        // added because an immutable folder also stops new files, such as a journal, from being
        // created.
        string[] files = [.. Directory.GetFiles(database.Directory), database.Directory];

        // Kept outside the try so that the results are compared only after the flag has been taken
        // off again.
        List<HttpStatusCode> during;
        (HttpStatusCode, string) health;
        try
        {
            Run(["chattr", "+i", .. files]);
            during = [await SignInStatusAsync(client, "during-1"), await SignInStatusAsync(client, "during-2")];
            health = await HealthAsync(client);
            Assert.False(server.HasExited);
        }
        finally
        {
            // Must run even when a call above throws: immutable files cannot be deleted, not even
            // by root, and would be left behind.
            Run(["chattr", "-i", .. files]);
        }
        var afterwards = await SignInStatusAsync(client, "after");

        Assert.All(during, status => Assert.Equal(HttpStatusCode.ServiceUnavailable, status));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "database cannot be written"), health);
        Assert.Equal(HttpStatusCode.OK, afterwards);
        Assert.Equal((HttpStatusCode.OK, "ok"), await HealthAsync(client));
        Assert.False(server.HasExited);
        Assert.DoesNotContain(server.Output, line => line.Contains("   at ", StringComparison.Ordinal));
    }

    [SmallDiskFact]
    public async Task A_full_disk_is_503_and_a_failing_health_check_and_then_served_again()
    {
        // A fresh name for each run, so that a mount left by an earlier one is not reused.
        var mount = Path.Combine(Path.GetTempPath(), "quarterturn-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mount);
        Assert.True(Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", mount));
        try
        {
            var data = Path.Combine(mount, "data");
            // Declared inside the try, so the server is disposed before the finally unmounts the
            // disk its data lies on.
            using var server = await ServerProcess.StartAsync(["--data-dir", data]);
            using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            Assert.Equal(HttpStatusCode.OK, await SignInStatusAsync(client, "before"));

            var filler = Path.Combine(mount, "filler");
            using (var fill = File.Create(filler))
            {
                try
                {
                    // 64 KiB at a time, at most 64 blocks on a disk of 4 MiB. The loop has no
                    // other end than the IOException of a full disk, and Flush brings that error
                    // up inside the try.
                    var block = new byte[65536];
                    while (true)
                    {
                        fill.Write(block);
                        fill.Flush();
                    }
                }
                catch (IOException)
                {
                    // The disk is full.
                }
            }
            // Both answers are taken while the filler still occupies the disk. The comparison
            // waits until the space is freed and the second pair has been read.
            var full = (await SignInStatusAsync(client, "full-" + new string('x', 100)), await HealthAsync(client));
            File.Delete(filler);
            var freed = (await SignInStatusAsync(client, "freed"), await HealthAsync(client));

            Assert.Equal((HttpStatusCode.ServiceUnavailable, (HttpStatusCode.ServiceUnavailable, "disk full")), full);
            Assert.Equal((HttpStatusCode.OK, (HttpStatusCode.OK, "ok")), freed);
            Assert.False(server.HasExited);
            Assert.DoesNotContain(server.Output, line => line.Contains("   at ", StringComparison.Ordinal));
        }
        finally
        {
            // The lazy unmount detaches the disk even if something still holds a file on it. It
            // has to come before the delete, because a mount point cannot be removed.
            Run("umount", "-l", mount);
            Directory.Delete(mount, recursive: true);
        }
    }

    /// <summary>True when a small disk can be mounted here for a test (root, allowed to mount tmpfs).</summary>
    public static bool CanMountSmallDisk()
    {
        var mount = Path.Combine(Path.GetTempPath(), "quarterturn-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mount);
        try
        {
            // Tries the real thing, as being root does not settle it: a container may still
            // refuse. The unmount runs only if the mount worked.
            return Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mount) && Run("umount", mount);
        }
        finally
        {
            Directory.Delete(mount, recursive: true);
        }
    }

    /// <summary>True when files in <paramref name="directory"/> can be made immutable here (root, a file system that keeps the flag).</summary>
    public static bool CanMakeImmutable(string directory)
    {
        var probe = Path.Combine(directory, "quarterturn-immutable-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "");
        try
        {
            // The flag is set and taken off again, so that the probe file can be deleted
            // afterwards.
            return Run("chattr", "+i", probe) && Run("chattr", "-i", probe);
        }
        finally
        {
            File.Delete(probe);
        }
    }

    /// <summary>
    /// True only for exit code 0. A program that is not installed makes Process.Start throw
    /// Win32Exception, which counts as false, so the probes lead to a skip and not an error.
    /// </summary>
    private static bool Run(params string[] command)
    {
        try
        {
            var start = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in command.Skip(1))
            {
                // Each argument is passed on as it is, without a shell, so spaces in a path need
                // no quoting.
                start.ArgumentList.Add(argument);
            }
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns the status without demanding success, since 503 is an expected answer here. A
    /// connection that fails still throws HttpRequestException to the caller.
    /// </summary>
    private static async Task<HttpStatusCode> SignInStatusAsync(HttpClient client, string customId)
    {
        using var answer = await client.PostAsJsonAsync("/client/login-with-custom-id", new { titleId = "", customId, createAccount = true });
        return answer.StatusCode;
    }

    /// <summary>
    /// The body is read whatever the status: a 503 from the health check carries JSON with its
    /// reason too.
    /// </summary>
    private static async Task<(HttpStatusCode, string)> HealthAsync(HttpClient client)
    {
        using var answer = await client.GetAsync("/health");
        var status = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString()!;
        return (answer.StatusCode, status);
    }
}

/// <summary>A test that makes files immutable: skipped, with the reason, where chattr +i cannot be used.</summary>
public sealed class ImmutableFilesFactAttribute : FactAttribute
{
    /// <summary>
    /// The probe runs whenever the attribute is constructed. xunit skips a test whose Skip is set
    /// and shows the text as the reason.
    /// </summary>
    public ImmutableFilesFactAttribute()
    {
        if (!StoreFaultsTests.CanMakeImmutable(Path.GetTempPath()))
        {
            Skip = "chattr +i needs root and a file system that keeps the flag";
        }
    }
}

/// <summary>A test that mounts a small disk of its own: skipped, with the reason, where that is not allowed.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!StoreFaultsTests.CanMountSmallDisk())
        {
            Skip = "mounting a small tmpfs needs root and a machine that allows it";
        }
    }
}
