using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Storage;
using Kelvora.Platform.Files;

// For the settings store's crash test: carries on from the value in the file given, writing
// "v<n+1>", "v<n+2>", ... and flushing after each until it is killed. It says "writing" on
// standard output once the first new value is on disk.
const string Key = "value";
var store = new SettingsStore(new DiskSettingsFile(args[0]), new DebugLog(new ConsoleLogSink()));
var n = store.HasKey(Key) ? int.Parse(store.GetString(Key).AsSpan(1)) : 0;
while (true)
{
    store.SetString(Key, $"v{++n}");
    store.Flush();
    if (store.WriteCount == 1)
    {
        Console.WriteLine("writing");
        Console.Out.Flush();
    }
}
