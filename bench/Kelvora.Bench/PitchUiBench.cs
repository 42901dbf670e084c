using BenchmarkDotNet.Attributes;
using Kelvora.App.Art;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;

namespace Kelvora.Bench;

/// <summary>What the pitch and stadium panels cost when the sheet opens, once the artwork is drawn.</summary>
[MemoryDiagnoser]
public class PitchUiBench
{
    private BenchRuntime _bench = null!;
    private Sprite _lines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _lines = PitchArtwork.Fitted(PitchArt.LineStyles[0], new System.Numerics.Vector2(9.6f, 14.4f));
        _bench = new BenchRuntime();
        SheetBuild();
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    /// <summary>One line style shrunk for its button, uncached: the largest of the twenty thumbnails the first sheet pays for.</summary>
    [Benchmark]
    public byte[] LineThumbnail() => Thumbnail.Shrink(_lines, 97, 146);

    /// <summary>The sheet opened again: built and wired, with its pitch designs and panels, the thumbnails already made.</summary>
    [Benchmark]
    public bool SheetBuild() => _bench.Runtime.LoadSceneNow(KelvoraScenes.TeamSheet);
}
