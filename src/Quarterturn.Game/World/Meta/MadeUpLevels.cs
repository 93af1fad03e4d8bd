namespace Quarterturn.Game.World.Meta;

/// <summary>
/// Levels longer than any shipped one, for measuring and testing long paths: the piece codes of shipped
/// levels over and over, put straight into the level table without the meta file.
/// </summary>
public static class MadeUpLevels
{
    /// <summary><paramref name="length"/> piece codes: <paramref name="source"/> over and over.</summary>
    public static int[] Repeat(IReadOnlyList<int> source, int length)
    {
        var codes = new int[length];
        for (var i = 0; i < length; i++)
        {
            codes[i] = source[i % source.Count];
        }
        return codes;
    }

    /// <summary>The piece codes of every level in the table, level 0's first, then level 1's, and so on.</summary>
    public static List<int> AllPiecesInOrder(Dictionary<int, LevelModel> levels)
    {
        var pieces = new List<int>();
        var ids = new int[levels.Count];
        levels.Keys.CopyTo(ids, 0);
        Array.Sort(ids);
        foreach (var id in ids)
        {
            pieces.AddRange(levels[id].pathId);
        }
        return pieces;
    }
}
