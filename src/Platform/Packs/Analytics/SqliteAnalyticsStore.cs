/*
 * Writes analytics events to a SQLite file and summarises that file as text. Open prepares the
 * folder, database and table, then passes the open connection to the private constructor, which
 * builds the one insert command that Append refills for each event. Report stands apart from this
 * path: it needs no instance and reads the same file through its own connection.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Skyline.Platform.Packs.Analytics;

/// The analytics events on disk: one table in "analytics.db" beside the saved progress. Each event is one insert;
/// a store that cannot be opened or written logs one line and the session goes on without it.
public sealed class SqliteAnalyticsStore : IDisposable
{
    public const string FileName = "analytics.db";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand insert;
    private readonly SqliteParameter pName, pTime, pScene, pUtc;
    /// <summary>
    /// Set by the first failed insert and not reset, so one failure ends storing for this instance
    /// and a broken disk does not log a line per event.
    /// </summary>
    private bool failed;

    private SqliteAnalyticsStore(SqliteConnection connection)
    {
        this.connection = connection;
        insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO events(name, game_time, scene, recorded_utc) VALUES ($name, $time, $scene, $utc)";
        pName = insert.Parameters.Add("$name", SqliteType.Text);
        pTime = insert.Parameters.Add("$time", SqliteType.Real);
        pScene = insert.Parameters.Add("$scene", SqliteType.Text);
        pUtc = insert.Parameters.Add("$utc", SqliteType.Text);
        // Preparing compiles the SQL against the schema, so the events table must already exist;
        // Open creates it before calling this constructor.
        insert.Prepare();
    }

    /// <summary>
    /// Returns null when the folder or database cannot be used, so callers must check before
    /// appending. Other exception types pass through.
    /// </summary>
    public static SqliteAnalyticsStore? Open(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = System.IO.Path.Combine(folder, FileName) }.ToString());
            connection.Open();
            using (var create = connection.CreateCommand())
            {
                // Runs on every open: IF NOT EXISTS keeps the rows of earlier sessions, so the
                // counts in Report span sessions.
                create.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE IF NOT EXISTS events(" +
                                     "id INTEGER PRIMARY KEY, name TEXT NOT NULL, game_time REAL NOT NULL, scene TEXT NOT NULL, recorded_utc TEXT NOT NULL)";
                create.ExecuteNonQuery();
            }
            return new SqliteAnalyticsStore(connection);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Analytics events cannot be stored in {folder} ({ex.Message}); they stay in memory this session.");
            return null;
        }
    }

    public void Append(AnalyticsEvent e)
    {
        if (failed) return;
        pName.Value = e.Name;
        pTime.Value = e.Time;
        pScene.Value = e.Scene;
        // The round-trip format in UTC has a fixed width, so these strings sort as text in time
        // order whatever the machine's culture.
        pUtc.Value = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        try { insert.ExecuteNonQuery(); }
        catch (SqliteException ex)
        {
            failed = true;
            Log.Warn($"Analytics events stopped being stored ({ex.Message}).");
        }
    }

    /// A plain-text summary of the stored events: how often each name was logged, then the latest ones.
    public static string Report(string folder, int latest = 20)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        if (!File.Exists(path)) return $"No analytics events recorded yet ({path} does not exist).";
        var text = new StringBuilder();
        // Read-only mode keeps a report from creating or changing the database. Errors from here
        // on reach the caller, unlike in Open and Append.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using (var counts = connection.CreateCommand())
        {
            counts.CommandText = "SELECT name, COUNT(*) FROM events GROUP BY name ORDER BY COUNT(*) DESC, name";
            using var r = counts.ExecuteReader();
            text.AppendLine("event counts:");
            while (r.Read()) text.AppendLine(CultureInfo.InvariantCulture, $"  {r.GetInt64(1),6}  {r.GetString(0)}");
        }
        using (var recent = connection.CreateCommand())
        {
            // The insert leaves id out, so SQLite numbers rows upwards and descending id gives
            // newest first: with ids 1 to 50 and a limit of 20, rows 50 down to 31.
            recent.CommandText = "SELECT recorded_utc, scene, game_time, name FROM events ORDER BY id DESC LIMIT $n";
            recent.Parameters.AddWithValue("$n", latest);
            using var r = recent.ExecuteReader();
            text.AppendLine(CultureInfo.InvariantCulture, $"latest {latest}:");
            while (r.Read())
                text.AppendLine(CultureInfo.InvariantCulture, $"  {r.GetString(0)}  {r.GetString(1),-12} t={r.GetDouble(2):0.0}s  {r.GetString(3)}");
        }
        return text.ToString();
    }

    public void Dispose()
    {
        insert.Dispose();
        connection.Dispose();
    }
}
