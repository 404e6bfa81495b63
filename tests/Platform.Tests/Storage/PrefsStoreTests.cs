/*
 * Checks that saved preferences survive restarts, a killed writer, refused writes, damaged files
 * and places that cannot be written. Tests open a SqlitePrefsBackend on a temporary folder, or go
 * through the static PrefsStore after pointing it at a backend with Use. Most then reopen the
 * folder or read the file, to tell what reached the disk from what lived only in memory.
 * PrefsStore, Log.Sink and the SQLite connection pools are shared by the process, so tests that
 * change them must reset them before the next step or test relies on them.
 */
using System.Diagnostics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the cases do not share a
    /// folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("skyline-prefs-").FullName;

    /// <summary>
    /// The order matters: the static store lets go of its backend, pooled connections release their
    /// file handles, and read-only marks are lifted, because each of these could stop the folder
    /// from being deleted. A leftover folder that raises IOException does not fail the test.
    /// </summary>
    public void Dispose()
    {
        PrefsStore.UseMemory();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var path in readOnly) Writable(path);
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Paths that still have to be made writable again, by the test itself or by Dispose.
    /// </summary>
    private readonly List<string> readOnly = [];

    /// Makes a file or folder read-only for this process, root included (the immutable attribute, where the
    /// permission bits do not stop root).
    private void MakeReadOnly(string path)
    {
        // Noted before anything is changed, so that Dispose undoes even a half-finished attempt.
        readOnly.Add(path);
        // A folder keeps its execute bit, without which the files inside could not be reached at
        // all.
        bool folder = Directory.Exists(path);
        if (OperatingSystem.IsWindows()) File.SetAttributes(path, File.GetAttributes(path) | FileAttributes.ReadOnly);
        else File.SetUnixFileMode(path, folder ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        // The immutable flag comes last, since it would block the mode change above; Writable
        // therefore clears it first.
        Chattr("+i", path);
        // Tries a real write instead of trusting the calls above, as their effect depends on user
        // and file system. If the write succeeds the test fails here, rather than passing later
        // without having tested anything.
        bool writable;
        try
        {
            if (folder) File.WriteAllText(Path.Combine(path, "probe"), "");
            else using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
            writable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { writable = false; }
        Assert.False(writable, $"{path} cannot be made read-only on this machine");
    }

    private static void Writable(string path)
    {
        Chattr("-i", path);
        try
        {
            if (OperatingSystem.IsWindows()) File.SetAttributes(path, File.GetAttributes(path) & ~FileAttributes.ReadOnly);
            else File.SetUnixFileMode(path, Directory.Exists(path) ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// Best effort: a missing chattr program raises Win32Exception, which is ignored, and the exit
    /// code is not read. Whether the path is really protected is decided by the probe in
    /// MakeReadOnly.
    /// </summary>
    private static void Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p is not null && !p.WaitForExit(10_000)) p.Kill();
        }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>
    /// Leaves a healthy save with two values behind and closes it. The assertions make sure that
    /// the folder was writable to begin with, so later failures come from the state the test sets
    /// up.
    /// </summary>
    private void SaveSomething()
    {
        using var store = SqlitePrefsBackend.Open(dir);
        Assert.True(store.Saving);
        Assert.Null(store.Problem);
        store.Set("Cash", PrefValue.Of(1250));
        store.Set("FirstTimeEnterGP", PrefValue.Of("No"));
    }

    /// <summary>
    /// Sorted, because the order in which a directory lists its files is not fixed.
    /// </summary>
    private static string[] Files(string folder) => [.. Directory.GetFiles(folder).Select(Path.GetFileName).Order()!];

    /// <summary>
    /// The second value is the part of the message that tells the causes apart.
    /// </summary>
    [Theory]
    [InlineData("locked", "in use by another copy")]
    [InlineData("read-only folder", "save folder")]
    [InlineData("read-only file", "save file")]
    public void A_save_that_cannot_be_written_is_kept_as_it_is_and_the_player_is_told_why(string state, string cause)
    {
        SaveSomething();
        string file = Path.Combine(dir, SqlitePrefsBackend.FileName);
        // Disposing a pooled connection can leave the file open, so the pools are emptied before
        // the file is read and locked or protected.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var before = File.ReadAllBytes(file);
        Microsoft.Data.Sqlite.SqliteConnection? holder = null;
        if (state == "locked")
        {
            // Another copy of the game in the middle of a write.
            holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
            holder.Open();
            using var begin = holder.CreateCommand();
            // EXCLUSIVE takes the write lock at once, where a plain BEGIN would wait for the first
            // statement. Nothing is written or committed, so disposing the holder ends the
            // transaction with the data unchanged.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        else MakeReadOnly(state == "read-only folder" ? dir : file);

        var lines = new List<string>();
        // The sink is static, so the finally block clears it even when an assertion fails.
        Log.Sink = lines.Add;
        try
        {
            using var store = SqlitePrefsBackend.Open(dir);
            Assert.False(store.Saving);
            Assert.Null(store.MovedAsidePath);
            Assert.NotNull(store.Problem);
            Assert.Contains(cause, store.Problem);
            Assert.Contains("progress will not be kept", store.Problem);
            Assert.DoesNotContain("damaged", store.Problem);
            // What could be read is there to play with; what is written now lives in memory only.
            if (state != "read-only folder") Assert.True(store.TryGet("Cash", out var cash) && cash.Int == 1250);
            // 9999 must be readable from this store but must not reach the file; the reopened
            // store below still has to say 1250.
            store.Set("Cash", PrefValue.Of(9999));
            Assert.True(store.TryGet("Cash", out var now) && now.Int == 9999);
            PrefsStore.Use(store);
            // Taking the problem also clears it, so the player is told once: the second call
            // returns null.
            Assert.Equal(store.Problem, PrefsStore.TakeProblemToTell());
            Assert.Null(PrefsStore.TakeProblemToTell());
            PrefsStore.UseMemory();
        }
        finally
        {
            Log.Sink = null;
            holder?.Dispose();
        }
        Assert.DoesNotContain(lines, l => l.Contains("moved to"));
        // SQLite may leave its -wal and -shm companions beside the database; apart from those, a
        // second file would mean that the save had been copied or moved.
        Assert.Equal([SqlitePrefsBackend.FileName], Files(dir).Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")));

        // The obstacle is removed and the pools emptied before reopening, so that the new store
        // gets a fresh connection to a writable file.
        foreach (var path in readOnly) Writable(path);
        readOnly.Clear();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        using var reopened = SqlitePrefsBackend.Open(dir);
        Assert.True(reopened.Saving);
        Assert.True(reopened.TryGet("Cash", out var kept) && kept.Int == 1250);
        Assert.True(reopened.TryGet("FirstTimeEnterGP", out var hint) && hint.String == "No");
        // In the read-only cases the file must match byte for byte; for the locked one only the
        // values are compared.
        if (state != "locked") Assert.Equal(before, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_damaged_save_in_a_read_only_folder_is_left_where_it_is_and_nothing_is_kept()
    {
        string file = Path.Combine(dir, SqlitePrefsBackend.FileName);
        // A fixed pattern (0, 37, 74, ... wrapping at 256) that does not begin with SQLite's
        // header text.
        var garbage = Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray();
        File.WriteAllBytes(file, garbage);
        // The garbage has to be in place first. Renaming a file changes its folder, so this also
        // rules out moving it aside.
        MakeReadOnly(dir);
        using var store = SqlitePrefsBackend.Open(dir);
        Assert.False(store.Saving);
        Assert.Null(store.MovedAsidePath);
        Assert.Contains("damaged and cannot be moved aside", store.Problem);
        Assert.Empty(store.Keys);
        store.Set("Cash", PrefValue.Of(5));
        Assert.True(store.TryGet("Cash", out var cash) && cash.Int == 5);
        // The value set above went to memory only, and the damaged bytes stay available for
        // rescue.
        Assert.Equal(garbage, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_save_folder_that_cannot_be_made_gives_a_store_in_memory_that_says_so()
    {
        // A plain file stands where a parent folder is needed, so creation fails whatever rights
        // the user has.
        string blocked = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var store = SqlitePrefsBackend.Open(Path.Combine(blocked, "skyline"));
        Assert.False(store.Saving);
        Assert.Contains("cannot be created", store.Problem);
        store.Set("Cash", PrefValue.Of(5));
        Assert.True(store.TryGet("Cash", out var cash) && cash.Int == 5);
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_read_as_the_defaults()
    {
        PrefsStore.UseMemory();
        Assert.False(PrefsStore.HasKey("Cash"));
        Assert.Equal(0, PrefsStore.GetInt("Cash"));
        Assert.Equal(0f, PrefsStore.GetFloat("PlayerHealth"));
        Assert.Equal("", PrefsStore.GetString("EquipedItem"));

        // The key now exists but holds a string: HasKey says true while GetInt falls back to 0.
        PrefsStore.SetString("Cash", "lots");
        Assert.True(PrefsStore.HasKey("Cash"));
        Assert.Equal(0, PrefsStore.GetInt("Cash"));
        Assert.Equal(7, PrefsStore.GetInt("Missing", 7));
    }

    [Fact]
    public void Values_survive_reopening_with_their_types_and_exact_floats()
    {
        // The block closes the first store before the second one opens, so the values below must
        // come from the file.
        using (var store = SqlitePrefsBackend.Open(dir))
        {
            PrefsStore.Use(store);
            PrefsStore.SetInt("Cash", 1250);
            PrefsStore.SetFloat("PlayerHealth", 37.5f);
            PrefsStore.SetString("MaskItem" + 12, "Unlocked");
            PrefsStore.SetString("EquipedItem", "");
            // A second write to the same key replaces the first: 1300 is expected, not 1250.
            PrefsStore.SetInt("Cash", 1300);
        }
        PrefsStore.UseMemory();
        using var reopened = SqlitePrefsBackend.Open(dir);
        PrefsStore.Use(reopened);
        Assert.Equal(1300, PrefsStore.GetInt("Cash"));
        Assert.Equal(37.5f, PrefsStore.GetFloat("PlayerHealth"));
        Assert.Equal("Unlocked", PrefsStore.GetString("MaskItem12"));
        // A key holding an empty string still counts as present.
        Assert.True(PrefsStore.HasKey("EquipedItem"));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_damaged_store_is_moved_aside_and_play_starts_empty(string damage)
    {
        string path = Path.Combine(dir, SqlitePrefsBackend.FileName);
        if (damage == "garbage")
        {
            File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
        }
        else
        {
            // 300 values of 200 characters come to about 60,000 bytes, enough to spread over many
            // pages. Keeping the first third and adding 4096 zero bytes leaves a valid beginning
            // with missing content behind it, unlike the garbage case, which fails from the first
            // byte.
            using (var store = SqlitePrefsBackend.Open(dir))
                for (int i = 0; i < 300; i++) store.Set("Key" + i, PrefValue.Of(new string('x', 200)));
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var bytes = File.ReadAllBytes(path);
            File.WriteAllBytes(path, bytes[..(bytes.Length / 3)].Concat(new byte[4096]).ToArray());
        }

        var lines = new List<string>();
        Log.Sink = lines.Add;
        try
        {
            using var recovered = SqlitePrefsBackend.Open(dir);
            // The damaged file is kept under a new name, and the fresh store must be empty and
            // usable straight away.
            Assert.NotNull(recovered.MovedAsidePath);
            Assert.True(File.Exists(recovered.MovedAsidePath));
            Assert.Empty(recovered.Keys);
            recovered.Set("Cash", PrefValue.Of(50));
            Assert.True(recovered.TryGet("Cash", out var cash) && cash.Int == 50);
        }
        finally { Log.Sink = null; }
        // Exactly one log line reports the move.
        Assert.Single(lines, l => l.Contains("moved to"));
    }

    [Fact]
    public async Task Every_acknowledged_write_survives_killing_the_writer()
    {
        // The writer is a separate program, because a process killed from outside gets no chance
        // to flush or close. It receives the folder as its argument and prints a number for what
        // it has stored.
        string writer = Path.Combine(AppContext.BaseDirectory, "Skyline.PrefsWriter.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(dir);
        using var process = Process.Start(info)!;
        // Highest number read so far; -1 means none, so a first line of 0 counts as one
        // acknowledged write.
        int acknowledged = -1;
        while (acknowledged < 150)
        {
            // A stalled writer must fail the test, not hang the suite.
            string? line;
            try { line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"the writer sent nothing for 60 s after acknowledging {acknowledged}");
                return;
            }
            // A null line means that the writer closed its output before reaching 150.
            if (line is null) Assert.Fail("the writer stopped early: " + process.StandardError.ReadToEnd());
            acknowledged = int.Parse(line);
        }
        // The kill can land in the middle of a later write. Waiting for the exit makes sure that
        // the process no longer holds the file when it is opened below.
        process.Kill(entireProcessTree: true);
        process.WaitForExit();

        using var store = SqlitePrefsBackend.Open(dir);
        Assert.Null(store.MovedAsidePath);
        PrefsStore.Use(store);
        // Only acknowledged numbers are checked; the writer may have stored more that was not read
        // here.
        for (int i = 0; i <= acknowledged; i++)
        {
            Assert.Equal(i, PrefsStore.GetInt("Counter" + i));
            Assert.Equal("value " + i, PrefsStore.GetString("Name" + i));
        }
    }

    /// <summary>
    /// Changes the database behind the backend's back. With pooling off, the connection really
    /// closes on return and leaves no handle or lock behind.
    /// </summary>
    private static void Raw(string path, string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_write_the_file_refuses_is_kept_in_memory_for_the_run_and_logged()
    {
        var lines = new List<string>();
        string path = Path.Combine(dir, SqlitePrefsBackend.FileName);
        using (var store = SqlitePrefsBackend.Open(dir))
        {
            PrefsStore.Use(store);
            PrefsStore.SetInt("Cash", 100);
            // Another writer makes every change of the table fail, as a full disk would.
            Raw(path, "CREATE TRIGGER refuse_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'disk is full'); END;" +
                      "CREATE TRIGGER refuse_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'disk is full'); END;");
            Log.Sink = lines.Add;
            try
            {
                // Changes a key that exists and then adds a new one, so both a refused change and
                // a refused insert are met.
                PrefsStore.SetInt("Cash", 250);
                PrefsStore.SetString("EquipedItem", "Mask3");
            }
            finally { Log.Sink = null; }
            // Reads during the run give the new values although the file still holds the old
            // state.
            Assert.Equal(250, PrefsStore.GetInt("Cash"));
            Assert.Equal("Mask3", PrefsStore.GetString("EquipedItem"));
        }
        Assert.Contains(lines, l => l.Contains("Cash") && l.Contains("disk is full"));
        PrefsStore.UseMemory();
        // The triggers are dropped after the store has closed, so that the reopened one is an
        // ordinary save again.
        Raw(path, "DROP TRIGGER refuse_insert; DROP TRIGGER refuse_update;");
        using var reopened = SqlitePrefsBackend.Open(dir);
        Assert.Null(reopened.MovedAsidePath);
        // Memory did not leak into the file: Cash is back at its last stored value and the refused
        // new key is absent.
        Assert.True(reopened.TryGet("Cash", out var cash) && cash.Int == 100);
        Assert.False(reopened.TryGet("EquipedItem", out _));
    }

    [Fact]
    public void A_row_of_an_unknown_value_kind_is_damage()
    {
        using (var store = SqlitePrefsBackend.Open(dir)) store.Set("Cash", PrefValue.Of(5));
        string path = Path.Combine(dir, SqlitePrefsBackend.FileName);
        Raw(path, "INSERT INTO prefs(key, kind, int_value) VALUES ('Odd', 9, 1)");
        using var recovered = SqlitePrefsBackend.Open(dir);
        Assert.NotNull(recovered.MovedAsidePath);
        // One unreadable row condemns the whole file: the valid Cash entry is not carried over
        // either.
        Assert.Empty(recovered.Keys);
    }

    [Fact]
    public void A_damaged_store_moved_aside_never_replaces_an_earlier_one_of_the_same_second()
    {
        string path = Path.Combine(dir, SqlitePrefsBackend.FileName);
        File.WriteAllText(path, "not a database, and long enough to be read as one's header ........................");
        // The names the next few seconds would take are already used by earlier damaged stores.
        var now = DateTime.UtcNow;
        // Occupies the names for the current second and the next two, so that opening the store
        // within that time runs into a taken name.
        var taken = Enumerable.Range(0, 3)
            .Select(s => $"{path}.damaged-{now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}")
            .ToList();
        foreach (var name in taken) File.WriteAllText(name, "earlier");
        using var recovered = SqlitePrefsBackend.Open(dir);
        Assert.NotNull(recovered.MovedAsidePath);
        // The new name must differ from the taken ones yet keep the same prefix, the earlier files
        // must be untouched, and the moved file must hold the damaged text.
        Assert.DoesNotContain(recovered.MovedAsidePath, taken);
        Assert.StartsWith(path + ".damaged-", recovered.MovedAsidePath);
        Assert.All(taken, name => Assert.Equal("earlier", File.ReadAllText(name)));
        Assert.StartsWith("not a database", File.ReadAllText(recovered.MovedAsidePath!));
    }
}
