using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.Game.Replays;

/// <summary>
/// Plays a replay in the running game (the window's --replay): once the game has loaded it clears the
/// menu's level, sets the replay's level up as the run found it, starts it and makes its taps; when the run
/// ends the outcome line is handed on and, after a moment to see the end, the game quits.
/// </summary>
public sealed class ReplayPlayback : Behaviour
{
    /// <summary>Seconds the end of the run stays on screen before the game quits.</summary>
    public const float LingerSeconds = 1f;

    private enum Stage
    {
        WaitingForLoad,
        Clearing,
        SettingUp,
        Playing,
        Ended,
    }

    private Stage stage;
    private Replay? replay;
    private Action<string>? report;
    private Action<Replay>? ended;
    private float linger;

    /// <summary>Starts playing <paramref name="toPlay"/> once the game is up; <paramref name="reportLine"/> gets the outcome line (or why it was not played).</summary>
    public static ReplayPlayback Attach(Replay toPlay, Action<string> reportLine)
    {
        var playback = new GameObject("ReplayPlayback").AddComponent<ReplayPlayback>();
        playback.replay = toPlay;
        playback.report = reportLine;
        return playback;
    }

    /// <summary>True once the run has ended (or could not be played) and its line was handed on.</summary>
    public bool Done => stage == Stage.Ended;

    protected override void OnDestroy()
    {
        if (ended is not null)
        {
            RunRecorder.RunEnded -= ended;
        }
        if (ReferenceEquals(RunRecorder.Playing, replay))
        {
            RunRecorder.PlayTapsOf(null);
        }
    }

    protected override void Update()
    {
        var run = replay!;
        switch (stage)
        {
            case Stage.WaitingForLoad:
                if (!ApplicationController.Instance.isGameLoaded)
                {
                    return;
                }
                var game = GamePlayController.Instance;
                if (ReplaySetUp.Mismatch(run, game) is { } mismatch)
                {
                    Finish("replay: " + mismatch);
                    return;
                }
                HeadlessLevelRunner.ClearLevel(game);
                stage = Stage.Clearing;
                return;
            case Stage.Clearing:
                HeadlessLevelRunner.SetUpLevel(GamePlayController.Instance, ReplaySetUp.StartOf(run));
                // The taps after the game's own in every step; made here, after the level was built.
                new GameObject("ReplayTapper").AddComponent<ReplayTapper>();
                stage = Stage.SettingUp;
                return;
            case Stage.SettingUp:
                ended = OnRunEnded;
                RunRecorder.RunEnded += ended;
                RunRecorder.PlayTapsOf(run);
                GameController.Instance.StartGame();
                stage = Stage.Playing;
                return;
            case Stage.Playing:
                if (RunRecorder.PlaySteps > run.endStep + ReplaySetUp.OverrunSteps)
                {
                    Finish($"replay: level {run.levelId} did not end by step {RunRecorder.PlaySteps} (recorded: {run.OutcomeLine()})");
                }
                return;
            case Stage.Ended:
                linger -= Time.unscaledDeltaTime;
                if (linger <= 0f)
                {
                    Application.Quit();
                }
                return;
        }
    }

    private void OnRunEnded(Replay played)
    {
        var line = played.OutcomeLine();
        var recorded = replay!.OutcomeLine();
        Finish(line == recorded ? line : $"{line} (recorded: {recorded})");
    }

    private void Finish(string line)
    {
        if (ended is not null)
        {
            RunRecorder.RunEnded -= ended;
            ended = null;
        }
        RunRecorder.PlayTapsOf(null);
        report?.Invoke(line);
        linger = LingerSeconds;
        stage = Stage.Ended;
    }
}
