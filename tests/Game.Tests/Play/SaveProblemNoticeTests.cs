/*
 * Runs the on-screen save problem notice against the static PrefsStore, swapping in one store
 * whose trouble the test sets, one SQLite store opened on a damaged file, and the default store.
 * Each test builds a PlayFixture, lets it settle, then reads the notice strip from the HUD.
 * Loading the city scene again gives a new HUD and so a new notice object, which shows whether
 * "already told" outlives the scene. Since PrefsStore is shared by the whole process, the tests
 * put the memory store back when they end.
 */
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Tests.Play;

public sealed class SaveProblemNoticeTests : IDisposable
{
    /// A store that keeps values in memory and has a problem the test sets, as a save in use or read-only does.
    private sealed class TroubledStore : IPrefsBackend
    {
        private readonly MemoryPrefsBackend values = new();
        /// <summary>
        /// Settable in mid-play, so one test can go through a first problem, a repeat and a new
        /// problem on the same store.
        /// </summary>
        public string? Problem { get; set; }
        public bool TryGet(string key, out PrefValue value) => values.TryGet(key, out value);
        public void Set(string key, PrefValue value) => values.Set(key, value);
        public IReadOnlyCollection<string> Keys => values.Keys;
    }

    public void Dispose() => PrefsStore.UseMemory();

    [Fact]
    public void The_player_is_told_once_on_screen_that_progress_will_not_be_kept_and_why()
    {
        var f = new PlayFixture();
        var store = new TroubledStore { Problem = "The save file is read-only. You can play, but progress will not be kept this time." };
        PrefsStore.Use(store);
        f.Settle();
        var notice = f.Rig.hud.saveProblemNotice!;
        Assert.True(notice.strip!.ActiveInHierarchy);
        Assert.Equal(store.Problem, notice.message!.text);

        // Half a second past the show time, so the check does not fall on the very frame the strip
        // hides.
        f.Host.StepSeconds(SaveProblemNotice.ShowSeconds + 0.5f);
        Assert.False(notice.strip.ActiveInHierarchy);

        // Back in the city through a door: the same problem is not told again.
        f.Host.Engine.Scenes.Load(PlayFixture.CityScene);
        f.Host.Step(2);
        f.Settle();
        var again = f.Rig.hud.saveProblemNotice!;
        // Proves the scene load really made a new notice; otherwise a hidden strip could just be
        // the old one, still timed out.
        Assert.NotSame(notice, again);
        Assert.False(again.strip!.ActiveInHierarchy);

        // A write that fails later in play is a new problem, told at once.
        store.Problem = "Progress can no longer be saved (disk full). What you do from now on will not be kept.";
        f.Host.Step(1);
        Assert.True(again.strip.ActiveInHierarchy);
        Assert.Equal(store.Problem, again.message!.text);
    }

    [Fact]
    public void A_damaged_save_set_aside_is_told_once_on_screen_with_the_name_it_is_kept_under()
    {
        string dir = Path.Combine(Path.GetTempPath(), "skyline-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // 5000 patterned bytes starting with 0, where an SQLite file must start with the text
            // "SQLite format 3", so the file cannot be opened as a database.
            File.WriteAllBytes(Path.Combine(dir, SqlitePrefsBackend.FileName), Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
            var f = new PlayFixture();
            var store = SqlitePrefsBackend.Open(dir);
            PrefsStore.Use(store);
            f.Settle();
            var notice = f.Rig.hud.saveProblemNotice!;
            Assert.True(notice.strip!.ActiveInHierarchy, "the game started at 0 $ without a word about the damaged save");
            string kept = Path.GetFileName(store.MovedAsidePath!);
            Assert.StartsWith("prefs.db.damaged-", kept);
            Assert.Contains("damaged", notice.message!.text);
            Assert.Contains(kept, notice.message.text);
            Assert.Contains("play starts fresh", notice.message.text);

            f.Host.StepSeconds(SaveProblemNotice.ShowSeconds + 0.5f);
            Assert.False(notice.strip.ActiveInHierarchy);
            f.Host.Engine.Scenes.Load(PlayFixture.CityScene);
            f.Host.Step(2);
            f.Settle();
            Assert.False(f.Rig.hud.saveProblemNotice!.strip!.ActiveInHierarchy, "the damaged save was told again");
        }
        finally
        {
            PrefsStore.UseMemory();
            // Pooled connections can keep the database file open after use, and on Windows an open
            // file stops the folder from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_store_that_saves_shows_no_notice()
    {
        var f = new PlayFixture();
        f.Settle();
        f.Host.StepSeconds(1f);
        Assert.False(f.Rig.hud.saveProblemNotice!.strip!.ActiveInHierarchy);
    }
}
