using System.Numerics;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.LevelReport;

/// <summary>
/// Measures a level's tap windows in whole frames of play at 60 steps per second. The bot plays it once and
/// its taps are noted; then, for each tap in turn, the earliest and the latest frame at which that tap may come
/// with the level still finished are searched for (galloping from a guess, then bisection), every other tap
/// staying at the frame the bot made it in. Every try is a fresh play from the start of the level.
/// </summary>
/// <remarks>
/// Tries are chained to save replays: when a moved tap has been got away with and, once the runner is past
/// the bridge it was for, the runner stands exactly where it stood in the bot's play and the bridges lie as
/// they lay there, the rest of the play cannot differ from the bot's, so the same play goes on to try the
/// next tap (or stops, counted as finished). A moved tap after which the play does not come back to the
/// bot's is judged by playing the level to its end, and that ending is remembered for the next play that
/// reaches the same point in the same state.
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
            // First guesses: the runner just off the bridge before the tap, and just onto the bridge after it.
            var (earliest, latest) = Guesses(bot, f);
            edges[2 * k] = new Edge(pass: f, fail: before, guess: earliest > before && earliest < f ? earliest : null);
            edges[2 * k + 1] = new Edge(pass: f, fail: after, guess: latest > f && latest < after ? latest : null);
        }

        // How plays went on from a checkpoint in a state other than the bot's, so that the next play to reach
        // it in the same state need not be played out.
        var endings = new Dictionary<(int Tap, Vector3 At, double Bridges), bool>();
        while (edges.Any(e => !e.Done))
        {
            var probe = new ProbeTaps(bot, edges, checks, again.signatures, endings);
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

    /// <summary>
    /// Where the edges of tap <paramref name="frame"/>'s window most likely are: the frame in which the bot's
    /// runner is just past the bridge before it, and the one before it steps onto the bridge after it.
    /// </summary>
    private static (int Earliest, int Latest) Guesses(PlayRecord bot, int frame)
    {
        var at = AutoplayerPlan.Progress(bot.positions[frame]);
        var earliest = -1;
        var latest = -1;
        foreach (var crossing in bot.crossings)
        {
            if (crossing.end < at)
            {
                earliest = bot.FrameAt(crossing.end + 0.15f);
            }
            else if (crossing.start > at)
            {
                latest = bot.FrameAt(crossing.start + 0.2f) - 1;
                break;
            }
        }
        return (earliest, latest);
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

    /// <summary>
    /// One side of a window being searched: a frame known to pass and one taken to fail. From a first guess it
    /// gallops (one frame, two, four...) until the answer turns, then bisects what is left. A tap just inside
    /// the edge may pass only because the runner, losing its footing while the bridges turn, is held up until
    /// they lie still; next to such frames there can be one where the tap fails. So when the edge found is
    /// such a frame, the frames inside it are tried one by one up to the first that plays as the bot's did,
    /// and the edge moves inside the innermost failure: the window is the unbroken run around the bot's tap.
    /// </summary>
    internal sealed class Edge
    {
        private const int ScanLimit = 12;

        private readonly int botFrame;
        private int? probe;
        private int step = 1;
        private bool? lastPassed;
        private bool passPlainly = true;
        private bool scanning;
        private bool scanned;
        private int? innermostFailure;

        public Edge(int pass, int fail, int? guess)
        {
            this.pass = pass;
            this.fail = fail;
            botFrame = pass;
            probe = guess;
        }

        public int pass;
        public int fail;

        private bool Bracketed => Math.Abs(pass - fail) <= 1;

        public bool Done => Bracketed && !scanning && (scanned || passPlainly);

        /// <summary>The frame to try next.</summary>
        public int Next
        {
            get
            {
                if (Bracketed && !scanning && !passPlainly && !scanned)
                {
                    scanning = true;
                    probe = pass + Inward;
                }
                return probe ?? (pass + fail) / 2;
            }
        }

        private int Inward => -Math.Sign(fail - pass);

        /// <summary>Notes how a tap at <paramref name="frame"/> went; <paramref name="plainly"/>: the play went on exactly as the bot's.</summary>
        public void Record(int frame, bool passed, bool plainly)
        {
            if (scanning)
            {
                Scan(frame, passed, plainly);
                return;
            }
            if (passed)
            {
                pass = frame;
                passPlainly = plainly;
            }
            else
            {
                fail = frame;
            }
            if (probe is null || (lastPassed is { } before && before != passed))
            {
                // Bracketed: bisection from here on.
                probe = null;
                return;
            }
            lastPassed = passed;
            var towardFail = Math.Sign(fail - pass);
            var next = passed ? frame + towardFail * step : frame - towardFail * step;
            step *= 2;
            probe = Math.Sign(next - pass) == towardFail && Math.Sign(fail - next) == towardFail ? next : null;
        }

        private void Scan(int frame, bool passed, bool plainly)
        {
            if (!passed)
            {
                innermostFailure = frame;
            }
            var next = frame + Inward;
            if ((passed && plainly) || next == botFrame || Math.Abs(next - pass) > ScanLimit)
            {
                scanning = false;
                scanned = true;
                probe = null;
                if (innermostFailure is { } failure)
                {
                    pass = failure + Inward;
                    fail = failure;
                }
                return;
            }
            probe = next;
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
        private readonly Dictionary<(int Tap, Vector3 At, double Bridges), bool> endings;
        private (int Tap, Vector3 At, double Bridges) divergedAt;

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

        public ProbeTaps(PlayRecord bot, Edge[] edges, int[] checks, double[] signatures, Dictionary<(int Tap, Vector3 At, double Bridges), bool> endings)
        {
            this.endings = endings;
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
                var bridges = BridgeSignature();
                if (runner == bot.positions[frame] && bridges.Equals(signatures[pendingTap]))
                {
                    Settle(pending, pendingFrame, passed: true, plainly: true);
                    pending = null;
                    Choose(frame);
                    if (trying is null && !UnsettledFrom(tap))
                    {
                        // Nothing more to try in this play: from here on it is the bot's, which finished.
                        stop = true;
                        return false;
                    }
                }
                else if (endings.TryGetValue((pendingTap, runner, bridges), out var finished))
                {
                    // A play has been here in just this state before: it ends the same way.
                    Settle(pending, pendingFrame, finished, plainly: false);
                    pending = null;
                    stop = true;
                    return false;
                }
                else
                {
                    // No longer the bot's play: the rest is played out with the bot's taps to judge the moved one.
                    diverged = true;
                    divergedAt = (pendingTap, runner, bridges);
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
                var passed = play.outcome == LevelOutcome.Passed;
                if (diverged)
                {
                    endings[divergedAt] = passed;
                }
                Settle(pending, pendingFrame, passed, plainly: false);
                pending = null;
            }
            else if (trying is not null && play.outcome != LevelOutcome.Passed && !play.stopped)
            {
                // Up to the moved tap's frame the play was the bot's, so it fell for want of the tap at the bot's frame.
                Settle(trying, tapFrame, passed: false, plainly: false);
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

        private void Settle(Edge edge, int frame, bool passed, bool plainly)
        {
            edge.Record(frame, passed, plainly);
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
