using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skyline.Platform;

/// The PrefsStore on disk: one SQLite table, written through in a transaction per write with a full sync, so an
/// acknowledged write survives a crash or a killed process. Reads come from an in-memory copy loaded at open.
/// A damaged or unreadable file is moved aside with a timestamp and play starts with an empty store.
public sealed class SqlitePrefsBackend : IPrefsBackend, IDisposable
{
    public const string FileName = "prefs.db";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter pKey, pKind, pInt, pReal, pText;
    private readonly Dictionary<string, PrefValue> cache = new(StringComparer.Ordinal);

    public string Path { get; }
    /// Where a damaged store was moved on open, if one was.
    public string? MovedAsidePath { get; }

    private SqlitePrefsBackend(string path, SqliteConnection connection, string? movedAside)
    {
        Path = path;
        this.connection = connection;
        MovedAsidePath = movedAside;
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs(key, kind, int_value, real_value, text_value) VALUES ($key, $kind, $int, $real, $text) " +
                             "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
                             "real_value = excluded.real_value, text_value = excluded.text_value";
        pKey = upsert.Parameters.Add("$key", SqliteType.Text);
        pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        pInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        pReal = upsert.Parameters.Add("$real", SqliteType.Real);
        pText = upsert.Parameters.Add("$text", SqliteType.Text);
        upsert.Prepare();
    }

    /// Opens (or creates) the store in a folder. Never throws on a damaged file.
    public static SqlitePrefsBackend Open(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, FileName);
        string? movedAside = null;
        try
        {
            return OpenChecked(path, null);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidDataException or InvalidCastException or FormatException)
        {
            SqliteConnection.ClearAllPools();
            movedAside = MoveAside(path);
            Log.Warn($"The saved progress at {path} could not be read ({ex.Message.Trim()}); it was moved to {movedAside} and play starts fresh.");
        }
        return OpenChecked(path, movedAside);
    }

    private static SqlitePrefsBackend OpenChecked(string path, string? movedAside)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Exec(connection, "PRAGMA journal_mode=WAL");
            Exec(connection, "PRAGMA synchronous=FULL");
            Exec(connection, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, " +
                             "int_value INTEGER, real_value REAL, text_value TEXT)");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException($"integrity check said {result}");
            }
            var store = new SqlitePrefsBackend(path, connection, movedAside);
            store.Load();
            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    private void Load()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            var kind = (PrefKind)reader.GetInt32(1);
            cache[key] = kind switch
            {
                PrefKind.Int => PrefValue.Of(reader.IsDBNull(2) ? 0 : (int)reader.GetInt64(2)),
                PrefKind.Float => PrefValue.Of(reader.IsDBNull(3) ? 0f : (float)reader.GetDouble(3)),
                PrefKind.String => PrefValue.Of(reader.IsDBNull(4) ? "" : reader.GetString(4)),
                _ => throw new InvalidDataException($"unknown value kind {(int)kind} for key {key}"),
            };
        }
    }

    public IReadOnlyCollection<string> Keys => cache.Keys;

    public bool TryGet(string key, out PrefValue value) => cache.TryGetValue(key, out value);

    public void Set(string key, PrefValue value)
    {
        if (cache.TryGetValue(key, out var old) && old == value) return;
        try
        {
            using var tx = connection.BeginTransaction();
            upsert.Transaction = tx;
            pKey.Value = key;
            pKind.Value = (int)value.Kind;
            pInt.Value = value.Kind == PrefKind.Int ? value.Int : DBNull.Value;
            pReal.Value = value.Kind == PrefKind.Float ? (double)value.Float : DBNull.Value;
            pText.Value = value.Kind == PrefKind.String ? value.String ?? "" : DBNull.Value;
            upsert.ExecuteNonQuery();
            tx.Commit();
            cache[key] = value;
        }
        catch (SqliteException ex)
        {
            // A full disk or a vanished folder must not end the game; the value lives on in memory for this run.
            cache[key] = value;
            Log.Error($"Could not save \"{key}\" to {Path}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
    }
}
