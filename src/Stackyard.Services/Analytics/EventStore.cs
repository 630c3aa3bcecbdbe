using System.Globalization;
using Stackyard.Services.Storage;

namespace Stackyard.Services.Analytics;

/// <summary>
/// Analytics events, append-only. An event is stored once under its client id: a batch sent again after a lost
/// answer adds nothing. Each batch is one transaction, so a batch is taken whole or not at all. An event is counted
/// on the day the device gives, unless that is more than a day ahead of the service or older than 30 days.
/// </summary>
internal sealed class EventStore(ServicesDatabase database, TimeProvider clock)
{
    private static readonly TimeSpan FutureSlack = TimeSpan.FromDays(1);
    private static readonly TimeSpan OldestDay = TimeSpan.FromDays(30);

    private readonly Lock _writeLock = new();

    public IngestResult Ingest(IReadOnlyList<IncomingEvent> events)
    {
        var now = clock.GetUtcNow();
        var received = now.ToString("O", CultureInfo.InvariantCulture);
        var accepted = 0;
        // SQLite takes one writer at a time; waiting here is cheaper than its busy loop.
        lock (_writeLock)
        {
            using var connection = database.Open();
            using var transaction = connection.BeginTransaction();
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT OR IGNORE INTO events (client_id, name, client_time, received_at, day)
                VALUES ($id, $name, $time, $received, $day);
                """;
            var id = insert.Parameters.Add("$id", Microsoft.Data.Sqlite.SqliteType.Blob);
            var name = insert.Parameters.Add("$name", Microsoft.Data.Sqlite.SqliteType.Text);
            var time = insert.Parameters.Add("$time", Microsoft.Data.Sqlite.SqliteType.Text);
            insert.Parameters.AddWithValue("$received", received);
            var day = insert.Parameters.Add("$day", Microsoft.Data.Sqlite.SqliteType.Text);
            insert.Prepare();
            foreach (var e in events)
            {
                id.Value = e.Id.ToByteArray();
                name.Value = e.Name;
                time.Value = e.Time.ToString("O", CultureInfo.InvariantCulture);
                day.Value = DayOf(e.Time, now);
                accepted += insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        return new IngestResult(accepted, events.Count - accepted);
    }

    /// <summary>
    /// Events per day and name over the last <paramref name="days"/> days, newest day first, each day's names by
    /// count. Past a day's <paramref name="top"/> names the rest are summed in one row without a name, so a flood of
    /// made-up names cannot push the game's own out of sight.
    /// </summary>
    public IReadOnlyList<EventCount> CountsByDay(int days, int top)
    {
        var since = (clock.GetUtcNow() - TimeSpan.FromDays(days - 1)).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        using var connection = database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = """
            WITH named AS (
                SELECT day, name, COUNT(*) AS n FROM events WHERE day >= $since GROUP BY day, name),
            ranked AS (
                SELECT day, name, n, ROW_NUMBER() OVER (PARTITION BY day ORDER BY n DESC, name) AS place FROM named)
            SELECT day, CASE WHEN place <= $top THEN name END AS shown, SUM(n) AS total, COUNT(*) AS names
            FROM ranked GROUP BY day, shown
            ORDER BY day DESC, shown IS NULL, total DESC, shown;
            """;
        select.Parameters.AddWithValue("$since", since);
        select.Parameters.AddWithValue("$top", top);
        var counts = new List<EventCount>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            counts.Add(reader.IsDBNull(1)
                ? new EventCount(reader.GetString(0), null, reader.GetInt64(2), reader.GetInt64(3))
                : new EventCount(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }
        return counts;
    }

    public long Total()
    {
        using var connection = database.Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT COUNT(*) FROM events;";
        return (long)select.ExecuteScalar()!;
    }

    private static string DayOf(DateTimeOffset deviceTime, DateTimeOffset now)
    {
        var when = deviceTime > now + FutureSlack || deviceTime < now - OldestDay ? now : deviceTime;
        return when.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }
}
