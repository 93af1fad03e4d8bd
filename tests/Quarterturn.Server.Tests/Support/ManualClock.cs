namespace Quarterturn.Server.Tests.Support;

/// <summary>A clock the test moves by hand, so that a ticket can expire without waiting.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
