using System.Globalization;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// How hard the reliability tests push: small defaults for CI, raised by hand through environment
/// variables (QUARTERTURN_FUZZ_CASES, QUARTERTURN_KILLS, QUARTERTURN_FUZZ_SEED) for long runs.
/// </summary>
public static class FuzzBudget
{
    /// <summary>The number in <paramref name="variable"/>, or <paramref name="defaultCount"/> when it is unset or not a positive number.</summary>
    public static int Count(string variable, int defaultCount)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0 ? count : defaultCount;
    }

    /// <summary>QUARTERTURN_FUZZ_SEED when set (to replay a failure), else a fresh seed; failures print the seed.</summary>
    public static int Seed()
    {
        var text = Environment.GetEnvironmentVariable("QUARTERTURN_FUZZ_SEED");
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : Random.Shared.Next();
    }
}
