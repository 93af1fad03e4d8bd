namespace Quarterturn.Game.Persistence;

/// <summary>
/// Arithmetic for the counts the game keeps (gems, start-ups, rate-us checks and periods, failures): a
/// count that reaches the largest whole number stays there instead of going round to a negative one.
/// </summary>
public static class StoredCount
{
    /// <summary><paramref name="count"/> + <paramref name="added"/>, held within the whole numbers a count can store.</summary>
    public static int Plus(int count, int added) => Held((long)count + added);

    /// <summary><paramref name="count"/> × <paramref name="factor"/>, held within the whole numbers a count can store.</summary>
    public static int Times(int count, int factor) => Held((long)count * factor);

    private static int Held(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
