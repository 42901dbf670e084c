using BenchmarkDotNet.Attributes;
using Kelvora.App.Scenes;

namespace Kelvora.Bench;

/// <summary>One frame of the shipped team sheet: every component's frame and after-frame work, nothing drawn.</summary>
[MemoryDiagnoser]
public class SheetFrameBench
{
    private BenchRuntime _bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchRuntime();
        _bench.Runtime.LoadSceneNow(KelvoraScenes.TeamSheet);
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void Frame()
    {
        _bench.Runtime.Input.SetFrame(default, false);
        _bench.Runtime.RunFrame(1f / 60f);
    }
}
