using System.Globalization;
using System.Text;
using System.Threading.Channels;

namespace Quarterturn.Server.Storage;

public abstract partial class ContentStore
{
    /// <summary>Most sign-ins written in one transaction.</summary>
    public const int MaxSignInGroup = 256;

    private readonly Channel<PendingSignIn> signIns = Channel.CreateUnbounded<PendingSignIn>();
    private Task? signInWriter;
    private int signInWriterStarted;

    /// <summary>
    /// How many groups are written at once: one where the database takes one writer at a time (SQLite),
    /// more where writers of different players run side by side.
    /// </summary>
    protected virtual int SignInWriters => 1;

    private void QueueSignIn(PendingSignIn pending)
    {
        if (Interlocked.Exchange(ref signInWriterStarted, 1) == 0)
        {
            signInWriter = Task.WhenAll(Enumerable.Range(0, SignInWriters).Select(_ => Task.Run(WriteSignInsAsync)));
        }
        if (!signIns.Writer.TryWrite(pending))
        {
            pending.TrySetException(new StoreFault("the server is stopping"));
        }
    }

    /// <summary>Lets the sign-ins already taken be written, then stops taking more; waits a few seconds at most.</summary>
    protected void StopSignIns()
    {
        signIns.Writer.TryComplete();
        signInWriter?.Wait(TimeSpan.FromSeconds(5));
    }

    // A writer takes every sign-in waiting at that moment (up to a group's size) and writes them in one
    // transaction, so a crowd of sign-ins costs one commit rather than one each.
    private async Task WriteSignInsAsync()
    {
        var reader = signIns.Reader;
        var group = new List<PendingSignIn>(MaxSignInGroup);
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (group.Count < MaxSignInGroup && reader.TryRead(out var pending))
            {
                if (pending.Cancel.IsCancellationRequested)
                {
                    pending.TrySetCanceled(pending.Cancel);
                }
                else
                {
                    group.Add(pending);
                }
            }
            if (group.Count > 0)
            {
                // In the order of their ids (those of one id keep their order), so that two groups written
                // side by side take the players' rows in the same order and do not wait on each other in a circle.
                if (SignInWriters > 1)
                {
                    SortById(group);
                }
                await CommitGroupAsync(group).ConfigureAwait(false);
                group.Clear();
            }
        }
    }

    private async Task CommitGroupAsync(List<PendingSignIn> group)
    {
        try
        {
            await WriteGroupAsync(group, 0, group.Count).ConfigureAwait(false);
            return;
        }
#pragma warning disable CA1031 // Whatever failed is handed to the sign-ins that wait; the writer goes on.
        catch (Exception e) when (group.Count == 1 || TimedOut(e))
        {
            // Alone, or a database that did not answer in time: trying each again would only make every
            // one of them wait as long again.
            foreach (var pending in group)
            {
                pending.TrySetException(e);
            }
            return;
        }
        catch (Exception)
        {
            // One sign-in of the group may be what failed (or two servers' groups met in a deadlock): each
            // is tried again alone, so only the ones that fail by themselves are refused.
        }
        for (var i = 0; i < group.Count; i++)
        {
            try
            {
                await WriteGroupAsync(group, i, 1).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                group[i].TrySetException(e);
            }
        }
#pragma warning restore CA1031
    }

    // Writes group[start .. start + count) in one transaction of three statements whatever its size: the
    // players that are missing and to be made, then every player of the group, then their sessions. The
    // sign-ins are answered after the commit.
    private async Task WriteGroupAsync(List<PendingSignIn> group, int start, int count)
    {
        var cancel = CancellationToken.None;
        using (await EnterWriterAsync(cancel).ConfigureAwait(false))
        {
            await using var lease = await RentAsync(cancel).ConfigureAwait(false);
            var connection = lease.Connection;
            await using var transaction = await BeginWriteAsync(connection, cancel).ConfigureAwait(false);

            var made = new HashSet<string>(StringComparer.Ordinal);
            await using (var insert = Command(connection, transaction, ""))
            {
                var rows = new StringBuilder("INSERT INTO players (id, custom_id, created_at) VALUES ");
                var any = false;
                for (var i = start; i < start + count; i++)
                {
                    if (!group[i].Create)
                    {
                        continue;
                    }
                    var n = Number(i - start);
                    rows.Append(any ? ", " : "").Append("(@i").Append(n).Append(", @c").Append(n).Append(", @t").Append(n).Append(')');
                    Add(insert, "@i" + n, NewPlayerId());
                    Add(insert, "@c" + n, group[i].CustomId);
                    Add(insert, "@t" + n, group[i].Now.ToUnixTimeSeconds());
                    any = true;
                }
                if (any)
                {
                    // A second sign-in of the same id in the group conflicts with the first one's row and
                    // makes nothing: only the first is new, as if they had come one after the other.
                    insert.CommandText = rows.Append(" ON CONFLICT DO NOTHING RETURNING custom_id").ToString();
                    await using var reader = await insert.ExecuteReaderAsync(cancel).ConfigureAwait(false);
                    while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                    {
                        made.Add(reader.GetString(0));
                    }
                }
            }

            var players = new Dictionary<string, (string Id, long Created)>(StringComparer.Ordinal);
            await using (var find = Command(connection, transaction, ""))
            {
                var names = new StringBuilder("SELECT custom_id, id, created_at FROM players WHERE custom_id IN (");
                for (var i = start; i < start + count; i++)
                {
                    var n = Number(i - start);
                    names.Append(i > start ? ", " : "").Append("@c").Append(n);
                    Add(find, "@c" + n, group[i].CustomId);
                }
                find.CommandText = names.Append(')').ToString();
                await using var reader = await find.ExecuteReaderAsync(cancel).ConfigureAwait(false);
                while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                {
                    players[reader.GetString(0)] = (reader.GetString(1), reader.GetInt64(2));
                }
            }

            await using (var sessions = Command(connection, transaction, ""))
            {
                var rows = new StringBuilder("INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES ");
                var any = false;
                for (var i = start; i < start + count; i++)
                {
                    var pending = group[i];
                    if (!players.TryGetValue(pending.CustomId, out var player))
                    {
                        // Missing, or (once in 2^64) a new id that another player already has: no session.
                        pending.Result = null;
                        continue;
                    }
                    var n = Number(i - start);
                    rows.Append(any ? ", " : "").Append("(@h").Append(n).Append(", @p").Append(n).Append(", @e").Append(n).Append(')');
                    Add(sessions, "@h" + n, pending.TicketHash);
                    Add(sessions, "@p" + n, player.Id);
                    Add(sessions, "@e" + n, pending.Expires.ToUnixTimeSeconds());
                    pending.Result = new SignedInPlayer(player.Id, DateTimeOffset.FromUnixTimeSeconds(player.Created), pending.Create && made.Remove(pending.CustomId));
                    any = true;
                }
                if (any)
                {
                    sessions.CommandText = rows.ToString();
                    await sessions.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
                }
            }
            await transaction.CommitAsync(cancel).ConfigureAwait(false);
        }
        for (var i = start; i < start + count; i++)
        {
            if (group[i].Result is { } signedIn)
            {
                KeepSession(group[i].TicketHash, signedIn.PlayerId, group[i].Expires.ToUnixTimeSeconds());
            }
            group[i].TrySetResult(group[i].Result);
        }
    }

    private static bool TimedOut(Exception e) =>
        e is TimeoutException || e.InnerException is TimeoutException
        || e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 5 or 6 }; // SQLITE_BUSY, SQLITE_LOCKED

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SortById(List<PendingSignIn> group)
    {
        var sorted = group.OrderBy(pending => pending.CustomId, StringComparer.Ordinal).ToArray();
        group.Clear();
        group.AddRange(sorted);
    }

    /// <summary>A sign-in waiting for its group; its task ends when the group has committed.</summary>
    private sealed class PendingSignIn(string customId, bool create, string ticketHash, DateTimeOffset now, DateTimeOffset expires, CancellationToken cancel)
        : TaskCompletionSource<SignedInPlayer?>(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public string CustomId => customId;

        public bool Create => create;

        public string TicketHash => ticketHash;

        public DateTimeOffset Now => now;

        public DateTimeOffset Expires => expires;

        public CancellationToken Cancel => cancel;

        /// <summary>What the sign-in found, set while its group is written and given once it commits.</summary>
        public SignedInPlayer? Result { get; set; }
    }
}
