using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Replays;

/// <summary>
/// A short fingerprint of the levels a game plays (every level row and speed row of its meta file, as read):
/// a replay made with other levels would build other paths, so it is only played where the fingerprint is
/// the same.
/// </summary>
public static class LevelFingerprint
{
    /// <summary>Hex digits in a fingerprint.</summary>
    public const int Length = 16;

    /// <summary>The fingerprint of a level table and its speed rows.</summary>
    public static string Of(IReadOnlyDictionary<int, LevelModel> levels, IReadOnlyList<PlayerSpeedModel> speeds)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder(levels.Count * 64);
        var ids = new List<int>(levels.Keys);
        ids.Sort();
        foreach (var id in ids)
        {
            var level = levels[id];
            text.Append(c, $"L{level.levelId},{level.collectablesFrequency:R},{level.levelSpeed:R},{level.levelLength}:");
            foreach (var code in level.pathId)
            {
                text.Append(c, $"{code} ");
            }
            text.Append('\n');
        }
        foreach (var row in speeds)
        {
            text.Append(c, $"S{row.minLevel},{row.maxLevel},{row.minSpeed:R},{row.maxSpeed:R},{row.minDecreasedSpeed:R},{row.numberOfTries:R}\n");
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexStringLower(hash)[..Length];
    }
}
