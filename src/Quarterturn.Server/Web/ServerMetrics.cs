using System.Diagnostics.Metrics;

namespace Quarterturn.Server.Web;

/// <summary>
/// The server's own counters: sign-ins, downloads, new content versions taken up and database errors.
/// Requests and their latency come from ASP.NET Core's own meters. Each count is one call with at most one
/// tag, so the request path allocates nothing for them, and costs next to nothing while no one listens.
/// </summary>
public sealed class ServerMetrics
{
    /// <summary>The meter the counters are on.</summary>
    public const string MeterName = "Quarterturn.Server";

    private readonly Counter<long> signIns;
    private readonly Counter<long> downloads;
    private readonly Counter<long> publishes;
    private readonly Counter<long> databaseErrors;
    // -1 until the first request reads the content: what was current at start is no change.
    private long servedVersion = -1;

    public ServerMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        signIns = meter.CreateCounter<long>("quarterturn.sign_ins", "{sign-in}", "Sign-ins answered, by result (new, returning, unknown)");
        downloads = meter.CreateCounter<long>("quarterturn.downloads", "{download}", "Meta file downloads, by result (sent, not_modified)");
        publishes = meter.CreateCounter<long>("quarterturn.publishes", "{version}", "Content versions this server began to hand out, by kind (publish, rollback)");
        databaseErrors = meter.CreateCounter<long>("quarterturn.database.errors", "{error}", "Database failures, by where they were met (request, health, sweep)");
        meter.CreateObservableGauge("quarterturn.content.version", () => Math.Max(0, Interlocked.Read(ref servedVersion)), "{version}", "The meta file version players are handed now (0: none)");
    }

    /// <summary>A sign-in answered: a new player, a returning one, or an id with no player.</summary>
    public void SignedIn(bool found, bool isNew) =>
        signIns.Add(1, new KeyValuePair<string, object?>("result", !found ? "unknown" : isNew ? "new" : "returning"));

    /// <summary>A meta file sent, or a cache told its copy is current.</summary>
    public void Downloaded(bool sent) =>
        downloads.Add(1, new KeyValuePair<string, object?>("result", sent ? "sent" : "not_modified"));

    /// <summary>A failure of the database, where it was met.</summary>
    public void DatabaseFailed(string where) =>
        databaseErrors.Add(1, new KeyValuePair<string, object?>("where", where));

    /// <summary>
    /// The current version as a request just read it: a change (a publish or a rollback, made by the
    /// content commands) is counted once, when the first request after it sees it.
    /// </summary>
    public void Serving(long version)
    {
        var before = Interlocked.Read(ref servedVersion);
        if (before == version || Interlocked.CompareExchange(ref servedVersion, version, before) != before || before < 0)
        {
            return;
        }
        publishes.Add(1, new KeyValuePair<string, object?>("kind", version > before ? "publish" : "rollback"));
    }
}
