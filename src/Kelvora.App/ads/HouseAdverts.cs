using Kelvora.Engine.Graphics;

namespace Kelvora.App.Ads;

/// <summary>The picture a house advert shows; the host draws each one from shapes.</summary>
public enum AdArtwork
{
    Kits,
    Formations,
    Stadiums,
    Share,
}

/// <summary>An advert for one of Kelvora's own features.</summary>
public sealed record HouseAdvert(AdArtwork Artwork, string Headline, string Body, Rgba8 Accent);

/// <summary>The creatives of the local ads SDK, shown in turn.</summary>
public static class HouseAdverts
{
    public static readonly IReadOnlyList<HouseAdvert> All =
    [
        new(AdArtwork.Kits, "Dress your squad",
            "41 kits, 30 shirt designs and 48 team colours for every player on your sheet.", new Rgba8(0xE5, 0x48, 0x4D, 0xFF)),
        new(AdArtwork.Formations, "Ten formations, one tap",
            "Switch from 4-4-2 to 3-5-2, then drag every player exactly where you want them.", new Rgba8(0x2B, 0xD9, 0x6B, 0xFF)),
        new(AdArtwork.Stadiums, "Pick your ground",
            "Nine pitches and nine stadium backdrops for match day.", new Rgba8(0xF2, 0xB1, 0x34, 0xFF)),
        new(AdArtwork.Share, "Show the world your XI",
            "Save your team sheet to Pictures or share it with your mates.", new Rgba8(0x3D, 0x8B, 0xFF, 0xFF)),
    ];
}
