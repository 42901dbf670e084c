using BenchmarkDotNet.Attributes;
using Kelvora.App.Lineups;
using Kelvora.App.Scenes;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Widgets;
using Kelvora.Platform.Files;

namespace Kelvora.Bench;

/// <summary>
/// The fan's line-ups: what a change costs the frame (the write is the writer's, off the
/// frame), the list of 500 line-ups read afresh, and a full line-up opened on the sheet.
/// </summary>
[MemoryDiagnoser]
public class LineupBench
{
    private const int ListSize = 500;
    private BenchRuntime _bench = null!;
    private TextInput _name = null!;
    private LineupKeeper _keeper = null!;
    private string _shelf = "";
    private int _typed;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchRuntime();
        var runtime = _bench.Runtime;
        runtime.LoadSceneNow(KelvoraScenes.TeamSheet);
        Frames(2);
        // A full sheet: every player's texts, the team's, and some presses over them.
        var controls = new SheetControls(runtime.Scene!);
        foreach (var (control, path) in controls.Paths)
        {
            if (control is TextInput input) input.Text = $"{input.Owner.Name} {path.Length}";
            else if (control is Button b && path.Contains("Stadium4Button", StringComparison.Ordinal)) b.Clicked.FireOnly(SheetControls.ChangesTheSheet);
        }
        Frames(30);
        _keeper = runtime.Scene!.FindComponent<LineupKeeper>()!;
        _name = (TextInput)controls.Find(SheetControls.PlayerField(9, "NameInput"))!;

        var library = runtime.Services.Get<LineupLibrary>();
        library.WaitForWrites();
        var full = _keeper.Snapshot();
        _shelf = Path.Combine(Path.GetTempPath(), "kelvora-bench-list-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_shelf);
        var bytes = LineupFile.ToBytes(full);
        for (int i = 0; i < ListSize; i++) File.WriteAllBytes(Path.Combine(_shelf, $"{i:x12}{LineupLibrary.Extension}"), bytes);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
        Directory.Delete(_shelf, true);
    }

    /// <summary>A sheet frame in which the fan types a letter: the keeper notes it and hands the line-up over.</summary>
    [Benchmark]
    public void FrameWithATypedLetter()
    {
        _name.Text = (++_typed & 1) == 0 ? "Haaland" : "Haaland9";
        Frames(1);
    }

    /// <summary>The same frame with nothing typed, to set the letter's cost against.</summary>
    [Benchmark(Baseline = true)]
    public void FrameAtRest() => Frames(1);

    /// <summary>The keeper's own part of a change: the snapshot of the sheet and the hand-over to the writer.</summary>
    [Benchmark]
    public void SnapshotAndHandOver() => _bench.Runtime.Services.Get<LineupLibrary>().Keep(_keeper.Snapshot());

    /// <summary>The list of 500 line-ups read afresh from disk, as a new run's list does, sorted last changed first.</summary>
    [Benchmark]
    public int ListOf500() => new LineupLibrary(new DiskLineupShelf(_shelf), new DebugLog()).List().Count;

    /// <summary>The full line-up opened: the sheet built, everything put back, its first frame run.</summary>
    [Benchmark]
    public void OpenAFullLineup()
    {
        _bench.Runtime.LoadSceneNow(KelvoraScenes.TeamSheet);
        Frames(1);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _bench.Runtime.Input.SetFrame(default, false);
            _bench.Runtime.RunFrame(1f / 60f);
        }
    }
}
