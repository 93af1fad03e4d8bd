using System.Globalization;

namespace Quarterturn.Engine.Tests.Reliability;

/// <summary>How many cases the property tests run: a small default for CI, QUARTERTURN_FUZZ_CASES for long runs by hand.</summary>
public static class FuzzBudget
{
    /// <summary>QUARTERTURN_FUZZ_CASES when it is a positive number, else <paramref name="defaultCount"/>.</summary>
    public static int Cases(int defaultCount)
    {
        var text = Environment.GetEnvironmentVariable("QUARTERTURN_FUZZ_CASES");
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0 ? count : defaultCount;
    }
}
