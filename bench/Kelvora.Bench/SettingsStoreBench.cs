/*
 * Times repeated flushes of a file-backed settings store: set-up saves two values in a fresh
 * temporary folder and notes the write count, which clean-up compares after the runs.
 */
using BenchmarkDotNet.Attributes;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Storage;
using Kelvora.Platform.Files;

namespace Kelvora.Bench;

/// <summary>The app flushes the settings often; a flush with nothing changed must cost next to nothing.</summary>
[MemoryDiagnoser]
public class SettingsStoreBench
{
    /// <summary>
    /// Reported times cover the whole loop: 1 ms means 100 ns a flush.
    /// </summary>
    private const int Flushes = 10_000;
    private string _folder = "";
    private SettingsStore _store = null!;
    private int _writesBefore;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "kelvora-bench", Guid.NewGuid().ToString("N"));
        _store = new SettingsStore(new DiskSettingsFile(Path.Combine(_folder, "settings.json")), new DebugLog());
        _store.SetString("team", "Reds");
        _store.SetFloat("zoom", 1.5f);
        _store.Flush();
        // Read after the set-up's own flush, so that one isn't counted against the benchmark.
        _writesBefore = _store.WriteCount;
    }

    [Benchmark]
    public void TenThousandUnchangedFlushes()
    {
        for (int i = 0; i < Flushes; i++) _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Deleted before the check, so a throw leaves no folder behind.
        Directory.Delete(_folder, recursive: true);
        if (_store.WriteCount != _writesBefore)
            throw new InvalidOperationException($"Unchanged flushes wrote the file {_store.WriteCount - _writesBefore} times.");
    }
}
