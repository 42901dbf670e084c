namespace Kelvora.App.Art;

/// <summary>
/// Draws every piece of artwork into its cache ahead of need, so the team sheet opens without
/// waiting for it. Each cache draws its entry once whoever asks first, so a warm-up racing the
/// scene thread costs nothing twice.
/// </summary>
public static class ArtWarmUp
{
    public static void DrawAll()
    {
        _ = ShirtArt.OutfieldKits.Count;
        _ = ShirtArt.TeamKits.Count;
        _ = ShirtArt.GoalkeeperKit;
        _ = ShirtArt.PlainShirt;
        foreach (var _ in PitchArt.StadiumPitches) { }
        _ = PitchArt.StadiumBackground;
        foreach (var _ in PitchArt.MowingPatterns) { }
        foreach (var _ in PitchArt.LineStyles) { }
        _ = LogoArt.Crest;
    }
}
