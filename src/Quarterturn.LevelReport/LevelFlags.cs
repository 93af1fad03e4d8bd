using System.Globalization;
using Quarterturn.Game.Gameplay.Autoplay;

namespace Quarterturn.LevelReport;

/// <summary>What makes a level worth a designer's second look.</summary>
internal static class LevelFlags
{
    /// <summary>A tap window narrower than this is too tight for a person.</summary>
    public const float NarrowWindow = 0.25f;

    /// <summary>A level is much harder than the next when its narrowest window is below this share of the next one's...</summary>
    public const float HarderRatio = 0.7f;

    /// <summary>...and at the same time more than this many seconds narrower.</summary>
    public const float HarderGap = 0.1f;

    /// <summary>The flags of every level, by level id; levels in the order the table gives them.</summary>
    public static Dictionary<int, List<string>> For(IReadOnlyList<LevelMeasure> levels)
    {
        var flags = new Dictionary<int, List<string>>();
        var ordered = levels.OrderBy(l => l.levelId).ToArray();
        for (var i = 0; i < ordered.Length; i++)
        {
            var level = ordered[i];
            var list = new List<string>();
            if (level.problem is not null)
            {
                // Nothing else about it is known for sure.
                list.Add("not measured: " + level.problem);
                flags[level.levelId] = list;
                continue;
            }
            if (level.botOutcome != LevelOutcome.Passed)
            {
                list.Add(level.botOutcome == LevelOutcome.Failed
                    ? "the bot (0.15 s reaction) cannot finish it"
                    : "the bot (0.15 s reaction) never reaches the end");
            }
            if (level.finishedWithoutTaps)
            {
                list.Add("finished with no tap at all");
            }
            foreach (var window in level.windows)
            {
                if (window.Seconds < NarrowWindow)
                {
                    list.Add(Text($"tap {window.index + 1} has a window of {window.Seconds:F2} s, under {NarrowWindow:F2} s"));
                }
            }
            if (i + 1 < ordered.Length && IsMuchHarder(level, ordered[i + 1]))
            {
                var next = ordered[i + 1];
                list.Add(Text($"much harder than level {next.levelId} after it (narrowest window {level.Narrowest:F2} s against {next.Narrowest:F2} s)"));
            }
            flags[level.levelId] = list;
        }
        return flags;
    }

    /// <summary>Narrowest window under 70 % of the next level's and more than 0.1 s narrower.</summary>
    public static bool IsMuchHarder(LevelMeasure level, LevelMeasure next)
    {
        var a = level.Narrowest;
        var b = next.Narrowest;
        if (float.IsNaN(a) || float.IsNaN(b))
        {
            return false;
        }
        return a < HarderRatio * b && b - a > HarderGap;
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
