using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvora.App.Ads;
using Kelvora.App.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.Bench;

/// <summary>
/// One frame of the shipped team sheet, every component's frame and after-frame work and the
/// input's dispatch, nothing drawn: at rest, while a player is dragged round a circle, while the
/// board glides between two formations, and while the ad-free countdown runs.
/// </summary>
[MemoryDiagnoser]
public class SheetFrameBench
{
    private const float Frame = 1f / 60f;

    // Player 9's shirt in the opening formation, in canvas pixels.
    private static readonly Vector2 Player9 = new(190, 880);

    private BenchRuntime _bench = null!;
    private Dropdown _formations = null!;
    private desactivate_Ad _countdown = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchRuntime();
        _bench.Runtime.LoadSceneNow(KelvoraScenes.TeamSheet);
        var scene = _bench.Runtime.Scene!;
        _formations = scene.Find("FormationDropdown")!.GetComponent<Dropdown>()!;
        _countdown = scene.FindComponent<desactivate_Ad>()!;
        for (int i = 0; i < 30; i++) Rest();
        // Pressed on the shirt, so the drags that follow move it.
        _bench.Runtime.Input.SetFrame(Player9, true);
        _bench.Runtime.RunFrame(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark(Baseline = true)]
    public void Rest()
    {
        _bench.Runtime.Input.SetFrame(default, false);
        _bench.Runtime.RunFrame(Frame);
    }

    [Benchmark]
    public void Drag()
    {
        float angle = ++_frame * 0.05f;
        _bench.Runtime.Input.SetFrame(Player9 + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120, true);
        _bench.Runtime.RunFrame(Frame);
    }

    [Benchmark]
    public void Glide()
    {
        // A new formation every second: the board glides most of the way between them.
        if (++_frame % 60 == 0) _formations.Value = _formations.Value == 0 ? 3 : 0;
        _bench.Runtime.Input.SetFrame(default, false);
        _bench.Runtime.RunFrame(Frame);
    }

    [Benchmark]
    public void Countdown()
    {
        if (_countdown.timer < 5) _countdown.Reward();
        _bench.Runtime.Input.SetFrame(default, false);
        _bench.Runtime.RunFrame(Frame);
    }
}
