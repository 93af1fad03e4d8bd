using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Gameplay;

/// <summary>
/// The first level teaches the timing. Until the player has finished it once, the HUD says "TAP NOW" with the
/// hand pressing at the moment a tap would work: the next bridge the runner will reach lies across, the runner
/// is clear of every bridge (a tap turns them all, the one underfoot too), and the bridge can still finish its
/// turn before the runner steps on it. That is the rule the bot plays by and the level report measures. The
/// prompt comes up for the last stretch of the window, so the player learns to tap as the bridge comes near.
/// A fall in the lesson says why it happened.
/// </summary>
public sealed class TutorialCoach
{
    /// <summary>Seconds before the window closes at which the prompt comes up.</summary>
    public const float PromptLead = 1.1f;

    // The bot's own margins round a bridge: the lesson's windows are the bot's.
    private const float EntryMargin = AutoplayerPlan.EntryMargin;
    private const float ExitMargin = AutoplayerPlan.ExitMargin;

    /// <summary>Said after a fall when no tap came for the bridge that was across.</summary>
    public const string TooLate = "TOO LATE! TAP BEFORE THE BRIDGE";

    /// <summary>Said after a fall when the bridge was turned twice (in line and back across).</summary>
    public const string TwiceTurned = "ONE TAP! A SECOND TAP TURNS IT BACK";

    /// <summary>Said after a fall when the tap came while the runner was still on the bridge before.</summary>
    public const string TooEarly = "TOO EARLY! WAIT TILL OFF THE BRIDGE";

    private readonly AutoplayerPlan plan = new();
    private bool coaching;
    private int taps;
    private int tapsInWindow;
    private bool tapWhileOnBridge;
    private bool wasOnBridge;

    /// <summary>True while the current run is the lesson.</summary>
    public bool Coaching => coaching;

    /// <summary>True while the prompt shows.</summary>
    public bool Prompting { get; private set; }

    /// <summary>A run starts: the lesson runs on level 0 until the player has finished it once.</summary>
    public void Begin(int levelId, List<PatchModel> path)
    {
        coaching = levelId == 0 && !GameData.IsTutorialWatched;
        taps = 0;
        tapsInWindow = 0;
        tapWhileOnBridge = false;
        wasOnBridge = false;
        Prompting = false;
        if (coaching)
        {
            plan.Read(path);
        }
    }

    /// <summary>The player tapped at <paramref name="walked"/> along the path.</summary>
    public void Tapped(float walked)
    {
        if (!coaching)
        {
            return;
        }
        var (state, _) = Look(walked, 0f);
        if (state == Stretch.OnBridge)
        {
            tapWhileOnBridge = true;
        }
        else
        {
            tapsInWindow++;
        }
        taps++;
    }

    /// <summary>One frame of play: whether the prompt should show, with the runner at <paramref name="walked"/> going at <paramref name="speed"/>.</summary>
    public bool Follow(float walked, float speed)
    {
        if (!coaching)
        {
            return Prompting = false;
        }
        var (state, toClose) = Look(walked, speed);
        var onBridge = state == Stretch.OnBridge;
        if (wasOnBridge && !onBridge)
        {
            // Off a bridge: the taps for the next one are counted afresh.
            tapsInWindow = 0;
            tapWhileOnBridge = false;
        }
        wasOnBridge = onBridge;
        Prompting = state == Stretch.TapWorks && toClose <= PromptLead;
        return Prompting;
    }

    /// <summary>Why the lesson's run fell, in a line the HUD shows; null outside the lesson.</summary>
    public string? WhyFallen()
    {
        if (!coaching)
        {
            return null;
        }
        if (tapWhileOnBridge && tapsInWindow == 0)
        {
            return TooEarly;
        }
        return tapsInWindow >= 2 ? TwiceTurned : TooLate;
    }

    private enum Stretch
    {
        /// <summary>On a bridge, or close enough that a turn would throw the runner off.</summary>
        OnBridge,

        /// <summary>Clear of the bridges, and the next one lies across: a tap now brings it in line.</summary>
        TapWorks,

        /// <summary>Clear of the bridges, and the next one lies in line (or none is left): a tap now would spoil it.</summary>
        Wait,
    }

    // Where the runner stands against the bridges ahead, and for a tap that works, the seconds left for it.
    private (Stretch State, float ToClose) Look(float walked, float speed)
    {
        var crossings = plan.Crossings;
        for (var i = 0; i < crossings.Count; i++)
        {
            var crossing = crossings[i];
            if (walked > crossing.end + ExitMargin)
            {
                continue;
            }
            if (walked > crossing.start - EntryMargin)
            {
                return (Stretch.OnBridge, 0f);
            }
            var inLine = crossing.inLineAtStart ^ ((taps & 1) == 1);
            if (inLine)
            {
                return (Stretch.Wait, 0f);
            }
            var close = crossing.start - EntryMargin;
            return (Stretch.TapWorks, speed > 0f ? (close - walked) / speed : float.MaxValue);
        }
        return (Stretch.Wait, 0f);
    }
}
