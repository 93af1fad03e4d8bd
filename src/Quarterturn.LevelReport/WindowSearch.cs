using System.Numerics;
using Quarterturn.Game.Gameplay;

namespace Quarterturn.LevelReport;

/// <summary>
/// Measures a level's tap windows in whole frames of play at 60 steps per second. The bot plays it once and
/// its taps are noted; then, for each tap in turn, the earliest and the latest frame at which that tap may come
/// with the level still finished are found by bisection, every other tap staying at the frame the bot made it
/// in. Every try is a fresh play from the start of the level.
/// </summary>
/// <remarks>
/// Tries are chained to save replays: when a moved tap has been got away with and, once the runner is past
/// the bridge it was for, the runner stands exactly where it stood in the bot's play and the bridges lie as
/// they lay there, the rest of the play cannot differ from the bot's, so the same play goes on to try the
/// next tap (or stops, counted as finished). A moved tap after which the play does not come back to the
/// bot's is judged by playing the level to its end.
/// </remarks>
internal static class WindowSearch
{
    /// <summary>How far past the bridge a tap was for the runner must be before the play is compared with the bot's.</summary>
    private const float PastBridge = 0.5f;

    public static LevelMeasure Measure(ReplayStage stage, LevelTable table, int levelId)
    {
        var row = table.Levels.First(l => l.levelId == levelId);
        var measure = new LevelMeasure { levelId = levelId, length = row.levelLength };
        var bot = stage.PlayWithBot(levelId);
        measure.speed = bot.speed;
        measure.botOutcome = bot.outcome;
        measure.botSeconds = bot.positions.Count / 60f;
        measure.botTaps = bot.taps.Count;
        measure.crossings = bot.crossings.Length;
        measure.replays = 1;
        measure.way = bot.positions;

        var none = stage.PlayScripted(levelId, new FixedTaps([]));
        measure.replays++;
        measure.finishedWithoutTaps = none.outcome == LevelOutcome.Passed;
        if (bot.outcome != LevelOutcome.Passed || bot.taps.Count == 0)
        {
            return measure;
        }

        var checks = Checkpoints(bot);
        var again = new FixedTaps(bot.taps, checks);
        var replay = stage.PlayScripted(levelId, again);
        measure.replays++;
        if (replay.outcome != LevelOutcome.Passed || !replay.positions.SequenceEqual(bot.positions))
        {
            measure.problem = "a replay of the bot's own taps did not play the same way";
            return measure;
        }

        var edges = new Edge[bot.taps.Count * 2];
        for (var k = 0; k < bot.taps.Count; k++)
        {
            var f = bot.taps[k];
            var before = k == 0 ? -1 : bot.taps[k - 1];
            var after = k + 1 < bot.taps.Count ? bot.taps[k + 1] : bot.positions.Count;
            // A good first guess on each side: the runner entering the bridge before, leaving the bridge after.
            var (enter, leave) = Neighbours(bot, f);
            edges[2 * k] = new Edge(pass: f, fail: before, guess: enter > before && enter < f ? enter : null);
            edges[2 * k + 1] = new Edge(pass: f, fail: after, guess: leave > f && leave < after ? leave : null);
        }

        while (edges.Any(e => !e.Done))
        {
            var probe = new ProbeTaps(bot, edges, checks, again.signatures);
            var play = stage.PlayScripted(levelId, probe);
            measure.replays++;
            probe.Finish(play);
            if (!probe.Progressed)
            {
                measure.problem = "the window search stopped making progress";
                return measure;
            }
        }

        for (var k = 0; k < bot.taps.Count; k++)
        {
            var earliest = edges[2 * k].pass;
            var latest = edges[2 * k + 1].pass;
            var from = bot.positions[Math.Max(earliest, 0)];
            var to = bot.positions[Math.Min(latest, bot.positions.Count - 1)];
            measure.windows.Add(new TapWindow(k, bot.taps[k], earliest, latest, from.X, from.Z, to.X, to.Z));
        }
        return measure;
    }

    /// <summary>The frames in which the bot's runner entered the bridge before tap <paramref name="frame"/> and left the one after it.</summary>
    private static (int Enter, int Leave) Neighbours(PlayRecord bot, int frame)
    {
        var at = AutoplayerPlan.Progress(bot.positions[frame]);
        var enter = -1;
        var leave = -1;
        foreach (var crossing in bot.crossings)
        {
            if (crossing.end < at)
            {
                enter = bot.FrameAt(crossing.start);
            }
            else if (crossing.start > at)
            {
                leave = bot.FrameAt(crossing.end);
                break;
            }
        }
        return (enter, leave);
    }

    /// <summary>For each of the bot's taps, the frame of its play by which the runner is past the bridge the tap was for.</summary>
    private static int[] Checkpoints(PlayRecord bot)
    {
        var checks = new int[bot.taps.Count];
        for (var k = 0; k < bot.taps.Count; k++)
        {
            var at = AutoplayerPlan.Progress(bot.positions[bot.taps[k]]);
            var check = -1;
            foreach (var crossing in bot.crossings)
            {
                if (crossing.start > at)
                {
                    check = bot.FrameAt(crossing.end + PastBridge);
                    break;
                }
            }
            checks[k] = check < 0 ? bot.positions.Count - 1 : check;
        }
        return checks;
    }

    /// <summary>What the bridges look like now: their turns, folded into one number, and whether any is turning.</summary>
    internal static double BridgeSignature()
    {
        var path = GamePlayController.Instance.pathController;
        var sum = path.isBridgeRotating ? 0.5 : 0.0;
        var weight = 1.0;
        foreach (var patch in path.listPath)
        {
            foreach (var bridge in patch.bridges)
            {
                var q = bridge.rotation;
                sum += weight * (q.X + 2.0 * q.Y + 3.0 * q.Z + 4.0 * q.W);
                weight += 1.0;
            }
            foreach (var spike in patch.bridgesSpike)
            {
                var q = spike.rotation;
                sum += weight * (q.X + 2.0 * q.Y + 3.0 * q.Z + 4.0 * q.W);
                weight += 1.0;
            }
        }
        return sum;
    }

    /// <summary>One side of a window being bisected: a frame known to pass, one taken to fail, and the next try.</summary>
    internal sealed class Edge
    {
        public Edge(int pass, int fail, int? guess)
        {
            this.pass = pass;
            this.fail = fail;
            this.guess = guess;
        }

        public int pass;
        public int fail;
        private int? guess;

        public bool Done => Math.Abs(pass - fail) <= 1;

        /// <summary>The frame to try next: the first guess, then the middle.</summary>
        public int Next => guess ?? (pass + fail) / 2;

        public void Record(int frame, bool passed)
        {
            guess = null;
            if (passed)
            {
                pass = frame;
            }
            else
            {
                fail = frame;
            }
        }
    }

    /// <summary>Taps at fixed frames; notes the bridges at the checkpoint frames (before that frame's tap).</summary>
    private sealed class FixedTaps : ITapScript
    {
        private readonly List<int> frames;
        private readonly int[] checks;
        private int next;

        public FixedTaps(List<int> frames, int[]? checks = null)
        {
            this.frames = frames;
            this.checks = checks ?? [];
            signatures = new double[this.checks.Length];
        }

        /// <summary>The bridges at each checkpoint, as <see cref="BridgeSignature"/> folds them.</summary>
        public readonly double[] signatures;

        public bool TapAt(int frame, Vector3 runner, ref bool stop)
        {
            for (var i = 0; i < checks.Length; i++)
            {
                if (checks[i] == frame)
                {
                    signatures[i] = BridgeSignature();
                }
            }
            if (next < frames.Count && frames[next] == frame)
            {
                next++;
                return true;
            }
            return false;
        }
    }

    /// <summary>
    /// One try of the search: taps at the bot's frames except the ones being moved, moving tap after tap for
    /// as long as each moved tap leaves the play exactly as the bot's was.
    /// </summary>
    private sealed class ProbeTaps : ITapScript
    {
        private readonly PlayRecord bot;
        private readonly Edge[] edges;
        private readonly int[] checks;
        private readonly double[] signatures;

        // The tap to make next and the frame it comes at; the edge it tries, if it is moved.
        private int tap;
        private int tapFrame;
        private Edge? trying;

        // A moved tap made and not yet judged.
        private Edge? pending;
        private int pendingFrame;
        private int pendingTap;
        private int pendingCheck;
        private bool diverged;
        private int decided;

        public ProbeTaps(PlayRecord bot, Edge[] edges, int[] checks, double[] signatures)
        {
            this.bot = bot;
            this.edges = edges;
            this.checks = checks;
            this.signatures = signatures;
            Choose(-1);
        }

        /// <summary>True when this try settled at least one edge.</summary>
        public bool Progressed => decided > 0;

        public bool TapAt(int frame, Vector3 runner, ref bool stop)
        {
            if (pending is not null && !diverged && frame == pendingCheck)
            {
                if (runner == bot.positions[frame] && BridgeSignature().Equals(signatures[pendingTap]))
                {
                    Settle(pending, pendingFrame, passed: true);
                    pending = null;
                    Choose(frame);
                    if (trying is null && !UnsettledFrom(tap))
                    {
                        // Nothing more to try in this play: from here on it is the bot's, which finished.
                        stop = true;
                        return false;
                    }
                }
                else
                {
                    // No longer the bot's play: the rest is played out with the bot's taps to judge the moved one.
                    diverged = true;
                }
            }
            if (tap >= bot.taps.Count || frame != tapFrame)
            {
                return false;
            }
            if (trying is not null)
            {
                pending = trying;
                pendingFrame = frame;
                pendingTap = tap;
                pendingCheck = Math.Max(checks[tap], frame + 1);
                trying = null;
            }
            tap++;
            if (pending is null)
            {
                Choose(frame);
            }
            else
            {
                tapFrame = tap < bot.taps.Count ? bot.taps[tap] : -1;
            }
            return true;
        }

        /// <summary>Judges the moved tap still waiting once the play has ended.</summary>
        public void Finish(PlayRecord play)
        {
            if (pending is not null)
            {
                Settle(pending, pendingFrame, play.outcome == LevelOutcome.Passed);
                pending = null;
            }
            else if (trying is not null && play.outcome != LevelOutcome.Passed && !play.stopped)
            {
                // Up to the moved tap's frame the play was the bot's, so it fell for want of the tap at the bot's frame.
                Settle(trying, tapFrame, passed: false);
                trying = null;
            }
        }

        private bool UnsettledFrom(int first)
        {
            for (var i = 2 * first; i < edges.Length; i++)
            {
                if (!edges[i].Done)
                {
                    return true;
                }
            }
            return false;
        }

        private void Settle(Edge edge, int frame, bool passed)
        {
            edge.Record(frame, passed);
            decided++;
        }

        // How the next tap comes: moved to try one of its unsettled edges when that frame is still ahead, else at the bot's frame.
        private void Choose(int now)
        {
            trying = null;
            if (tap >= bot.taps.Count)
            {
                tapFrame = -1;
                return;
            }
            tapFrame = bot.taps[tap];
            var early = edges[2 * tap];
            var late = edges[2 * tap + 1];
            var edge = !early.Done && early.Next > now ? early : !late.Done && late.Next > now ? late : null;
            if (edge is not null)
            {
                trying = edge;
                tapFrame = edge.Next;
            }
        }
    }
}
