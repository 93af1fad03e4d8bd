using System.Diagnostics;
using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Game.Content;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Desktop.Tests.Workshop;

/// <summary>The level editor in a real window, driven by keys as a designer drives it.</summary>
public sealed class LevelEditorWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-editor-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XSessionFact]
    public void Level_0_is_edited_by_keys_saved_played_and_the_editor_comes_back()
    {
        using var session = XSession.Start();
        var meta = Path.Combine(folder, "levels.csv");
        File.WriteAllText(meta, EmbeddedFiles.ReadText(GameContent.MetaFileResource));
        using var game = WindowedGame.Start(session, Path.Combine(folder, "game"), "--edit", meta, "--level", "0");
        WaitForLog(game, "editor: level 0 of " + meta + ", 5 pieces");
        WaitForLog(game, "editor: windows 1: 3.75 s  2: 2.33 s");
        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn$").Split('\n')[0];
        session.Xdo("windowactivate", "--sync", window);

        session.Press("Right");
        session.Press("6");
        WaitForLog(game, "editor: level 0 now 0,6,2,0,1");
        session.Press("ctrl+z");
        WaitForLog(game, "editor: level 0 now 0,0,2,0,1");
        session.Press("ctrl+y");
        WaitForLog(game, "editor: level 0 now 0,6,2,0,1", after: 1);
        session.Press("s");
        WaitForLog(game, "editor: saved " + meta);
        Assert.Contains("0,0,5,0,6,2,0,1", File.ReadAllLines(meta));
        Assert.Equal(MetaValidation.Accepted, MetaValidation.Run(meta, TextWriter.Null));

        // Nobody taps: the runner walks off the first bridge across, and the editor is back on the level.
        session.Press("p");
        WaitForLog(game, "editor: playing level 0");
        WaitForLog(game, "editor: back at level 0");
        // From the piece under the cursor: the plain piece before it left out, for this play only.
        session.Press("shift+p");
        WaitForLog(game, "editor: playing level 0 from piece 1");
        WaitForLog(game, "editor: back at level 0", after: 1);

        // An edit not saved: the first Q asks, the second leaves without saving.
        session.Press("x");
        WaitForLog(game, "editor: level 0 now 0,2,0,1");
        session.Press("q");
        WaitForLog(game, "editor: unsaved changes");
        Assert.False(game.HasExited);
        session.Press("q");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Contains("0,0,5,0,6,2,0,1", File.ReadAllLines(meta));
        Assert.DoesNotContain(game.UnexpectedLogLines(), l => !l.Contains("editor:", StringComparison.Ordinal));
    }

    // Waits for the log to hold `text` more than `after` times.
    private static void WaitForLog(WindowedGame game, string text, int after = 0)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            if (game.HasExited)
            {
                Assert.Fail($"the game ended: {game.Error} {game.LogTail()}");
            }
            if (File.Exists(game.LogPath) && Count(game.LogTail(400), text) > after)
            {
                return;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"no \"{text}\" in the log: {game.LogTail()}");
    }

    private static int Count(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }
}
