using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Storage;
using Kelvora.Platform.Files;

// For the settings store's crash test: carries on from the value in the file given, writing
// "v<n+1>", "v<n+2>", ... and flushing after each until it is killed. It says "writing" on
// standard output once the first new value is on disk.
const string Key = "value";
var store = new SettingsStore(new DiskSettingsFile(args[0]), new DebugLog(new ConsoleLogSink()));
var n = store.HasKey(Key) ? int.Parse(store.GetString(Key).AsSpan(1)) : 0;
bool said = false;
while (true)
{
    store.SetString(Key, $"v{++n}");
    store.Flush();
    // The writer works on its own thread: this loop may not see the count at exactly 1.
    if (!said && store.WriteCount > 0)
    {
        said = true;
        Console.WriteLine("writing");
        Console.Out.Flush();
    }
}
