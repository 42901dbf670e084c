/*
 * Times the artwork painters piece by piece, from one shirt shape to the whole shirt set, the
 * pitch layers, the stands and the logo. Each benchmark returns a value, so BenchmarkDotNet
 * consumes the result and the drawing can't be dropped as dead code.
 */
using BenchmarkDotNet.Attributes;
using Kelvora.App.Art;
using Kelvora.Engine.Graphics;

namespace Kelvora.Bench;

/// <summary>Drawing the generated artwork: what start-up pays the first time each piece is shown.</summary>
[MemoryDiagnoser]
public class ArtBench
{
    /// <summary>
    /// Static, so the styles are picked out of the kits before any timing; OneShirt needs at least
    /// five of them, as it draws index 4.
    /// </summary>
    private static readonly KitStyle[] OutfieldStyles = ShirtArt.OutfieldStyles.Select(kit => kit.Style).ToArray();

    /// <summary>Every shirt from scratch, the way start-up draws them: both cuts, then all 91 shirts.</summary>
    [Benchmark]
    public int AllShirts()
    {
        // Both shapes are built inside the timed method, so their cost counts once per run and not
        // once per shirt.
        var shortSleeved = ShirtShape.Build(SleeveCut.Short);
        var longSleeved = ShirtShape.Build(SleeveCut.Long);
        var outfield = ShirtArt.DrawAll(OutfieldStyles, shortSleeved, n => "kit");
        var team = ShirtArt.DrawAll(KitCatalogue.Team, shortSleeved, k => "team kit");
        ShirtPainter.Draw(KitCatalogue.Goalkeeper, longSleeved, "goalkeeper kit");
        ShirtPainter.Draw(KitCatalogue.PlainShirt, shortSleeved, "plain shirt");
        // The 2 adds the goalkeeper's and the plain shirt, drawn singly outside both batches.
        return outfield.Length + team.Length + 2;
    }

    [Benchmark]
    public object ShirtGeometry() => ShirtShape.Build(SleeveCut.Short);

    [Benchmark]
    public Texture OneShirt() => ShirtPainter.Draw(OutfieldStyles[4], ShirtShape.For(SleeveCut.Short), "kit");

    /// <summary>
    /// The enum is written with its namespace because this method's own name hides it inside the
    /// class.
    /// </summary>
    [Benchmark]
    public Texture MowingPattern() => PitchArt.Draw(App.Art.MowingPattern.Stripes);

    [Benchmark]
    public Texture SunburstPattern() => PitchArt.Draw(App.Art.MowingPattern.Sunburst);

    [Benchmark]
    public Texture LineStyle() => PitchArt.Draw(App.Art.LineStyle.Classic);

    [Benchmark]
    public Texture NeonLines() => PitchArt.Draw(App.Art.LineStyle.Neon);

    [Benchmark]
    public Texture StadiumPitch() => PitchArt.Draw(App.Art.StadiumPitch.Worn);

    [Benchmark]
    public Texture StadiumBackground() => StandsPainter.DrawBackground();

    [Benchmark]
    public Texture StandLights() => StandsPainter.DrawLights(top: true);

    [Benchmark]
    public Texture Crest() => LogoArt.Draw();
}
