using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvora.App.Ads;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Platform;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Widgets;

namespace Kelvora.Bench;

/// <summary>
/// One frame of the shipped team sheet, every component's frame and after-frame work and the
/// input's dispatch with the host's own text measures, nothing drawn: at rest, while a player is
/// dragged round a circle, and while the ad-free countdown runs (its time left is stored once a
/// second). The glide's frames are in <see cref="GlideFrames"/>.
/// </summary>
[MemoryDiagnoser]
public class SheetFrameBench
{
    private const float Frame = 1f / 60f;

    // Player 9's shirt in the opening formation, in canvas pixels.
    private static readonly Vector2 Player9 = new(190, 880);

    private Sheet _sheet = null!;
    private desactivate_Ad _countdown = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _sheet = new Sheet();
        _countdown = _sheet.Bench.Runtime.Scene!.FindComponent<desactivate_Ad>()!;
        // Pressed on the shirt, so the drags that follow move it.
        _sheet.Frame(Player9, true);
    }

    [GlobalCleanup]
    public void Cleanup() => _sheet.Dispose();

    [Benchmark(Baseline = true)]
    public void Rest() => _sheet.Frame(default, false);

    [Benchmark]
    public void Drag()
    {
        float angle = ++_frame * 0.05f;
        _sheet.Frame(Player9 + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120, true);
    }

    [Benchmark]
    public void Countdown()
    {
        if (_countdown.timer < 5) _countdown.Reward();
        _sheet.Frame(default, false);
    }

    /// <summary>
    /// Frames of the board gliding into a formation. Before each iteration the next formation is
    /// picked and the frame that takes the pick is run untimed: that frame is a change (the
    /// line-up keeps it, to undo), not a steady frame. The 16 frames timed then all fall inside
    /// the glide, which lasts 20. With so few frames an iteration, the few warm-up iterations
    /// would time the JIT's first, unoptimised code (about ten times slower); the set-up glides
    /// for a while first, as a fan's first glides do, so the frames timed run the program's steady code.
    /// </summary>
    [MemoryDiagnoser]
    [InvocationCount(16, unrollFactor: 1)]
    public class GlideFrames
    {
        private Sheet _sheet = null!;
        private Dropdown _formations = null!;

        [GlobalSetup]
        public void Setup()
        {
            _sheet = new Sheet();
            _formations = _sheet.Bench.Runtime.Scene!.Find("FormationDropdown")!.GetComponent<Dropdown>()!;
            // Long enough for the runtime to count the calls and compile the hot code again, optimised, in the background.
            var warming = Stopwatch.StartNew();
            while (warming.Elapsed < TimeSpan.FromSeconds(2))
            {
                PickTheNextFormation();
                for (int i = 0; i < 20; i++) Glide();
            }
        }

        [GlobalCleanup]
        public void Cleanup() => _sheet.Dispose();

        [IterationSetup]
        public void PickTheNextFormation()
        {
            _formations.Value = _formations.Value == 0 ? 3 : 0;
            _sheet.Frame(default, false);
        }

        [Benchmark]
        public void Glide() => _sheet.Frame(default, false);
    }

    /// <summary>The team sheet in a headless runtime with the host's text measures, settled after its opening frames.</summary>
    private sealed class Sheet : IDisposable
    {
        private readonly TextRenderer _text = new(new FontSlots(_ => { }), _ => { });

        public Sheet()
        {
            Bench = new BenchRuntime(new TextMeasurer(_text));
            Bench.Runtime.LoadSceneNow(KelvoraScenes.TeamSheet);
            for (int i = 0; i < 30; i++) Frame(default, false);
        }

        public BenchRuntime Bench { get; }

        public void Frame(Vector2 pointer, bool held)
        {
            Bench.Runtime.Input.SetFrame(pointer, held);
            Bench.Runtime.RunFrame(SheetFrameBench.Frame);
        }

        public void Dispose()
        {
            Bench.Dispose();
            _text.Dispose();
        }
    }
}
