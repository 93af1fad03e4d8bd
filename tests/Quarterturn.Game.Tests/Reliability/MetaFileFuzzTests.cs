using System.Text;
using ConfigurationLibrary;
using FsCheck;
using FsCheck.Fluent;
using Quarterturn.Engine.Resources;
using Quarterturn.Game.App;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// The meta parser under generated files: the loader in validation mode (from the built-in text and from the
/// cache file) and the --validate-meta command only ever accept or reject, never throw; the command agrees
/// with the game; and a file they accept gives the game every level it can be asked for.
/// QUARTERTURN_FUZZ_CASES sets the number of files for a long run by hand.
/// </summary>
public sealed class MetaFileFuzzTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();
    private readonly string file;

    public MetaFileFuzzTests()
    {
        Directory.CreateDirectory(environment.Root);
        Directory.CreateDirectory(Path.GetDirectoryName(MetaLoader.GetPathForDownloadMeta())!);
        file = Path.Combine(environment.Root, "metaData.csv");
    }

    public void Dispose() => environment.Dispose();

    [Fact]
    public void Generated_meta_files_are_accepted_or_rejected_and_nothing_else()
    {
        var cases = FuzzBudget.Count("QUARTERTURN_FUZZ_CASES", 2000);
        Prop.ForAll(MetaMutation.Cases, meta =>
        {
            // The bytes a designer would ship, read back as the game reads its built-in file.
            var bytes = new UTF8Encoding(false).GetBytes(meta.Text);
            var shipped = new StreamReader(new MemoryStream(bytes)).ReadToEnd();
            var report = MetaLoader.Check(shipped);
            if (report.Accepted)
            {
                AssertPlayable(report);
            }

            var cache = MetaLoader.GetPathForDownloadMeta();
            File.Delete(cache);
            ResourceLibrary.RegisterText(MetaLoader.ResourcePath, () => shipped);
            var builtIn = MetaLoader.LoadData(true);
            Assert.Equal(shipped.Length > 0 && report.Accepted, builtIn);

            // The same text as a download: the cache route also undoes the download escapes.
            File.WriteAllText(cache, CryptoString.Encrypt(meta.Text));
            ResourceLibrary.RegisterText(MetaLoader.ResourcePath, static () => "");
            MetaLoader.LoadData(true);
            Assert.True(File.Exists(cache), "validation mode deleted the cache file");

            File.WriteAllBytes(file, bytes);
            var output = new StringWriter();
            var verdict = MetaValidation.Run(file, output);
            Assert.True(verdict is MetaValidation.Accepted or MetaValidation.Rejected, $"exit code {verdict}");
            Assert.Equal(builtIn, verdict == MetaValidation.Accepted);
            var lines = output.ToString().TrimEnd().Split('\n');
            Assert.StartsWith(file + (verdict == MetaValidation.Accepted ? ": accepted," : ": rejected,"), lines[^1], StringComparison.Ordinal);
        }).Check(Config.QuickThrowOnFailure.WithMaxTest(cases).WithQuietOnSuccess(true));
    }

    [Fact]
    public void Files_of_raw_bytes_are_rejected_by_the_validate_meta_command_with_an_exit_code()
    {
        var cases = FuzzBudget.Count("QUARTERTURN_FUZZ_CASES", 500);
        Prop.ForAll(Gen.Choose(0, 255).ArrayOf().ToArbitrary(), bytes =>
        {
            File.WriteAllBytes(file, Array.ConvertAll(bytes, static b => (byte)b));
            var verdict = MetaValidation.Run(file, new StringWriter());
            Assert.True(verdict is MetaValidation.Accepted or MetaValidation.Rejected, $"exit code {verdict}");
        }).Check(Config.QuickThrowOnFailure.WithMaxTest(cases).WithQuietOnSuccess(true));
    }

    /// <summary>Every level id the game can reach has a row and a difficulty row, and each row's path is as long as it says.</summary>
    private static void AssertPlayable(MetaFileReport report)
    {
        var levels = new Dictionary<int, LevelModel>();
        foreach (var level in report.Levels)
        {
            Assert.True(levels.TryAdd(level.levelId, level), $"level {level.levelId} twice in an accepted file");
            Assert.Equal(level.levelLength, level.pathId.Length);
        }
        for (var id = 0; id <= GameConstants.MaxLevels; id++)
        {
            Assert.True(levels.ContainsKey(id), $"accepted file lacks level {id}");
            var covered = report.SpeedRows.Exists(row => row.minLevel <= id && id <= row.maxLevel
                && float.IsFinite(row.minSpeed) && row.minSpeed > 0f && row.maxSpeed > 0f && row.minDecreasedSpeed > 0f);
            Assert.True(covered, $"accepted file has no usable difficulty row for level {id}");
        }
    }
}
