using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skyline.Platform;

/// The PrefsStore on disk: one SQLite table, written through in a transaction per write with a full sync, so an
/// acknowledged write survives a crash or a killed process. Reads come from an in-memory copy loaded at open.
/// Only a file that is not a database, or a malformed one, is damage: it is moved aside with a timestamp and play
/// starts with an empty store. A store that cannot be written (in use by another copy of the game, a read-only file
/// or folder) is never touched: play goes on with what could be read, nothing is saved, and <see cref="Problem"/>
/// says why in words for the player.
public sealed class SqlitePrefsBackend : IPrefsBackend, IDisposable
{
    public const string FileName = "prefs.db";
    /// Seconds a write waits for another process that holds the file before it gives up.
    private const int BusyTimeoutSeconds = 2;
    private const string NotKept = "You can play, but progress will not be kept this time.";

    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? upsert;
    private readonly SqliteParameter? pKey, pKind, pInt, pReal, pText;
    private readonly Dictionary<string, PrefValue> cache = new(StringComparer.Ordinal);

    public string Path { get; }
    /// Where a damaged store was moved on open, if one was.
    public string? MovedAsidePath { get; }
    /// Whether writes still reach the file. When false, values live in memory for this run only.
    public bool Saving { get; private set; }
    /// Why progress is not being kept, for the player; null while everything is saved.
    public string? Problem { get; private set; }
    /// For a damaged save that was set aside: what became of it, for the player.
    public string? Notice => MovedAsidePath is null ? null :
        $"Your saved progress was damaged and could not be read. It is kept as {System.IO.Path.GetFileName(MovedAsidePath)} " +
        "in the save folder, and play starts fresh.";

    private SqlitePrefsBackend(string path, SqliteConnection connection, string? movedAside)
    {
        Path = path;
        this.connection = connection;
        MovedAsidePath = movedAside;
        Saving = true;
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

    /// A store that saves nothing: the values read (if any) and later writes live in memory for this run.
    private SqlitePrefsBackend(string path, string problem, Dictionary<string, PrefValue>? values, string? movedAside = null)
    {
        Path = path;
        MovedAsidePath = movedAside;
        Problem = problem;
        if (values is not null) foreach (var (k, v) in values) cache[k] = v;
    }

    /// Opens (or creates) the store in a folder. Never throws: a folder or file that cannot be used gives a store
    /// that keeps nothing and says why in <see cref="Problem"/>.
    public static SqlitePrefsBackend Open(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return NotSaving(path, $"The save folder {folder} cannot be created ({ex.Message.Trim()}). {NotKept}", null);
        }
        try
        {
            return OpenChecked(path, null);
        }
        catch (SqliteException ex) when (IsInUse(ex))
        {
            return NotSaving(path, $"Your saved progress in {folder} is in use by another copy of the game. {NotKept}", TryReadOnly(path));
        }
        catch (SqliteException ex) when (IsAccess(ex))
        {
            return NotSaving(path, $"{AccessCause(folder, path, ex)} {NotKept}", TryReadOnly(path));
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            return MoveAsideAndStart(folder, path, ex);
        }
        catch (Exception ex)
        {
            return NotSaving(path, $"The saved progress in {folder} cannot be used ({ex.Message.Trim()}). {NotKept}", null);
        }
    }

    private static SqlitePrefsBackend MoveAsideAndStart(string folder, string path, Exception damage)
    {
        SqliteConnection.ClearAllPools();
        string movedAside;
        try
        {
            movedAside = MoveAside(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return NotSaving(path, $"The save file {path} is damaged and cannot be moved aside ({ex.Message.Trim()}). {NotKept}", null);
        }
        Log.Warn($"The saved progress at {path} could not be read ({damage.Message.Trim()}); it was moved to {movedAside} and play starts fresh.");
        try
        {
            return OpenChecked(path, movedAside);
        }
        catch (Exception ex)
        {
            return NotSaving(path, $"The saved progress in {folder} cannot be used ({ex.Message.Trim()}). {NotKept}", null, movedAside);
        }
    }

    private static SqlitePrefsBackend NotSaving(string path, string problem, Dictionary<string, PrefValue>? values, string? movedAside = null)
    {
        Log.Warn(problem);
        return new SqlitePrefsBackend(path, problem, values, movedAside);
    }

    // Another process holds the file: a second copy of the game, or a tool reading it.
    private static bool IsInUse(SqliteException ex) => ex.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED;

    private static bool IsAccess(SqliteException ex) => ex.SqliteErrorCode is SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_CANTOPEN
        or SQLitePCL.raw.SQLITE_PERM or SQLitePCL.raw.SQLITE_AUTH;

    private static bool IsDamage(Exception ex) => ex switch
    {
        SqliteException s => s.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_FORMAT
            or SQLitePCL.raw.SQLITE_ERROR,
        InvalidDataException or InvalidCastException or FormatException or OverflowException => true,
        _ => false,
    };

    /// Names what stops the store from being written: the folder, the file, or what the database said.
    private static string AccessCause(string folder, string path, SqliteException ex)
    {
        if (!CanCreateIn(folder)) return $"The save folder {folder} is read-only.";
        if (File.Exists(path) && !CanWrite(path)) return $"The save file {path} is read-only.";
        return $"The save file {path} cannot be written ({ex.Message.Trim()}).";
    }

    private static bool CanCreateIn(string folder)
    {
        string probe = System.IO.Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static bool CanWrite(string file)
    {
        try
        {
            using (new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// The values of a store that cannot be written, read without touching it; nothing when even that fails.
    private static Dictionary<string, PrefValue>? TryReadOnly(string path)
    {
        if (!File.Exists(path)) return null;
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = BusyTimeoutSeconds,
            }.ToString());
            connection.Open();
            Read(connection, values);
            return values;
        }
        catch (Exception)
        {
            // Reading is a courtesy here: whatever stops it, play starts from nothing and the file stays as it is.
            return null;
        }
    }

    private static SqlitePrefsBackend OpenChecked(string path, string? movedAside)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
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
            // A file the system lets us read but not write opens quietly read-only; find out now, not at the first
            // save. Taking the write lock also meets another process that holds the file.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new SqliteException("the file opened read-only", SQLitePCL.raw.SQLITE_READONLY);
            Exec(connection, "BEGIN IMMEDIATE");
            Exec(connection, "ROLLBACK");
            var store = new SqlitePrefsBackend(path, connection, movedAside);
            Read(connection, store.cache);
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

    private static void Read(SqliteConnection connection, Dictionary<string, PrefValue> into)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, real_value, text_value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            var kind = (PrefKind)reader.GetInt32(1);
            into[key] = kind switch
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
        cache[key] = value;
        if (!Saving || connection is null || upsert is null) return;
        try
        {
            using var tx = connection.BeginTransaction();
            upsert.Transaction = tx;
            pKey!.Value = key;
            pKind!.Value = (int)value.Kind;
            pInt!.Value = value.Kind == PrefKind.Int ? value.Int : DBNull.Value;
            pReal!.Value = value.Kind == PrefKind.Float ? (double)value.Float : DBNull.Value;
            pText!.Value = value.Kind == PrefKind.String ? value.String ?? "" : DBNull.Value;
            upsert.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            // A full disk, a vanished folder or a file taken away must not end the game: the value lives on in
            // memory for this run, saving stops, and the player is told once instead of every write failing quietly.
            Saving = false;
            Problem = $"Progress can no longer be saved to {Path} ({ex.Message.Trim()}). What you do from now on will not be kept.";
            Log.Error($"Could not save \"{key}\" to {Path}: {ex.Message}; saving stops for this run.");
        }
    }

    public void Dispose()
    {
        upsert?.Dispose();
        connection?.Dispose();
    }
}
