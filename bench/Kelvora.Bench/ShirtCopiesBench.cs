using BenchmarkDotNet.Attributes;
using Kelvora.App.Art;
using Kelvora.Desktop.Rendering;
using Kelvora.Engine.Graphics;
using Raylib_cs;

namespace Kelvora.Bench;

/// <summary>
/// A page of 18 kit buttons drawn by the texture cache in a hidden window, as a frame draws it:
/// at the same size as the frame before (the page at rest), and at the other of two window
/// scales that need their shirts held at different sizes (the narrow window made a little
/// larger, where every shirt's copy is made again: each shirt painted and reduced anew).
/// Needs an X display: `xvfb-run -a dotnet run -c Release --project bench/Kelvora.Bench -- --filter '*ShirtCopies*' --job short`.
/// </summary>
[MemoryDiagnoser]
public class ShirtCopiesBench
{
    // A kit button's shirt on the canvas, and the narrow window's scale and a little more: a quarter and a half of the shirt.
    private const float ShirtSide = 124, Narrow = 0.5f, Larger = 0.52f;

    private TextureCache _cache = null!;
    private Texture[] _page = null!;
    private bool _larger;

    [GlobalSetup]
    public void Setup()
    {
        HiddenWindow.Open("ShirtCopiesBench");
        _cache = new TextureCache();
        _page = ShirtArt.TeamKits.Take(18).ToArray();
        Page(Narrow);
    }

    [Benchmark(Baseline = true)]
    public void PageAtRest() => Page(Narrow);

    /// <summary>Each time at the other scale: every shirt from a copy of a new size.</summary>
    [Benchmark]
    public void PageAtNewSize() => Page((_larger = !_larger) ? Larger : Narrow);

    private void Page(float scale)
    {
        Raylib.BeginDrawing();
        _cache.DrawingAt(scale);
        DrawTarget.Current = new DrawTarget(scale, 0, 0, 960, TopRowFirst: false);
        for (int i = 0; i < _page.Length; i++)
        {
            var at = new Rectangle(i % 6 * 130, i / 6 * 150, ShirtSide, ShirtSide);
            _cache.Draw(_page[i], new Rectangle(0, 0, ShirtArt.Size, ShirtArt.Size), at, Color.White);
        }
        Raylib.EndDrawing();
        _cache.ReleaseUnused();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cache.Dispose();
        Raylib.CloseWindow();
    }
}
