using Skyline.Platform;

// Writes numbered values into a prefs store as fast as it can and acknowledges each one on standard output once
// the write has returned. The durability test kills it mid-stream and checks that every acknowledged value is there.
if (args.Length != 1) { Console.Error.WriteLine("usage: PrefsWriter DATA_DIR"); return 2; }
Log.EchoInfo = false;
using var store = SqlitePrefsBackend.Open(args[0]);
PrefsStore.Use(store);
for (int i = 0; ; i++)
{
    PrefsStore.SetInt("Counter" + i, i);
    PrefsStore.SetString("Name" + i, "value " + i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
