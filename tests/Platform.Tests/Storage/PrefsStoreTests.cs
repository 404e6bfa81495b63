using System.Diagnostics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyline-prefs-").FullName;

    public void Dispose()
    {
        PrefsStore.UseMemory();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_type_read_as_the_defaults()
    {
        PrefsStore.UseMemory();
        Assert.False(PrefsStore.HasKey("Cash"));
        Assert.Equal(0, PrefsStore.GetInt("Cash"));
        Assert.Equal(0f, PrefsStore.GetFloat("PlayerHealth"));
        Assert.Equal("", PrefsStore.GetString("EquipedItem"));

        PrefsStore.SetString("Cash", "lots");
        Assert.True(PrefsStore.HasKey("Cash"));
        Assert.Equal(0, PrefsStore.GetInt("Cash"));
        Assert.Equal(7, PrefsStore.GetInt("Missing", 7));
    }

    [Fact]
    public void Values_survive_reopening_with_their_types_and_exact_floats()
    {
        using (var store = SqlitePrefsBackend.Open(dir))
        {
            PrefsStore.Use(store);
            PrefsStore.SetInt("Cash", 1250);
            PrefsStore.SetFloat("PlayerHealth", 37.5f);
            PrefsStore.SetString("MaskItem" + 12, "Unlocked");
            PrefsStore.SetString("EquipedItem", "");
            PrefsStore.SetInt("Cash", 1300);
        }
        PrefsStore.UseMemory();
        using var reopened = SqlitePrefsBackend.Open(dir);
        PrefsStore.Use(reopened);
        Assert.Equal(1300, PrefsStore.GetInt("Cash"));
        Assert.Equal(37.5f, PrefsStore.GetFloat("PlayerHealth"));
        Assert.Equal("Unlocked", PrefsStore.GetString("MaskItem12"));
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
            Assert.NotNull(recovered.MovedAsidePath);
            Assert.True(File.Exists(recovered.MovedAsidePath));
            Assert.Empty(recovered.Keys);
            recovered.Set("Cash", PrefValue.Of(50));
            Assert.True(recovered.TryGet("Cash", out var cash) && cash.Int == 50);
        }
        finally { Log.Sink = null; }
        Assert.Single(lines, l => l.Contains("moved to"));
    }

    [Fact]
    public void Every_acknowledged_write_survives_killing_the_writer()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Skyline.PrefsWriter.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(dir);
        using var process = Process.Start(info)!;
        int acknowledged = -1;
        while (acknowledged < 150)
        {
            var line = process.StandardOutput.ReadLine();
            if (line is null) Assert.Fail("the writer stopped early: " + process.StandardError.ReadToEnd());
            acknowledged = int.Parse(line);
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();

        using var store = SqlitePrefsBackend.Open(dir);
        Assert.Null(store.MovedAsidePath);
        PrefsStore.Use(store);
        for (int i = 0; i <= acknowledged; i++)
        {
            Assert.Equal(i, PrefsStore.GetInt("Counter" + i));
            Assert.Equal("value " + i, PrefsStore.GetString("Name" + i));
        }
    }
}
