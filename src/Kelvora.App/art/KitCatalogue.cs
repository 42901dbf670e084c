/*
 * Holds the shirt designs as fixed tables of data: numbered outfield kits paired with the ink of
 * their numbers, numbered team kits without one, and two shirts in near-neutral greys meant to be
 * tinted. The tables are built once, when the class is initialised, from a shared palette that one
 * helper converts from hex values. Static initialisers run from top to bottom, so the palette has
 * to stay above the tables that read it. A kit's number is its place in its table, so inserting,
 * removing or moving a row renumbers the kits after it; a new design belongs at the end.
 */
using Kelvora.Engine.Graphics;
using static Kelvora.App.Art.KitPattern;

namespace Kelvora.App.Art;

/// <summary>
/// The kits the sheet offers. Outfield kits with black numbers are light all over the chest,
/// those with white numbers dark, so the number always reads.
/// </summary>
internal static class KitCatalogue
{
    /// <summary>
    /// One palette serves both tables, so changing a value here recolours every row that names it:
    /// Navy is the trim of outfield kit 0, the whole body of kit 3 and the main colour of team kit
    /// 21. These are static readonly fields because a method call can't initialise a const, and a
    /// table placed above them would read zeroed colours, with alpha 0, without any error. When
    /// changing a shade, keep it light or dark enough for the number ink of the outfield rows using
    /// it. White and Black stop short of the extremes, at 244, 244, 241 and 22, 22, 22.
    /// </summary>
    private static readonly Rgba8 White = C(0xF4F4F1), Black = C(0x161616), Navy = C(0x1B2A5C),
        Red = C(0xC8102E), DarkRed = C(0x8E1421), Claret = C(0x7A1E3A), Maroon = C(0x6E1A2E),
        SkyBlue = C(0x8CC8EC), PaleBlue = C(0xA9D8F2), Royal = C(0x1F4FB4), Blue = C(0x1C45A8),
        Green = C(0x0E7A3E), DarkGreen = C(0x0B5D33), Lime = C(0xC9E265), Mint = C(0xA8E6CF),
        Yellow = C(0xF6D31E), Gold = C(0xE8B931), Amber = C(0xF5B82E), Orange = C(0xF28C28),
        Purple = C(0x4B2A7B), Lilac = C(0xB59BD6), Pink = C(0xF4A6C0), Coral = C(0xF2785C),
        Teal = C(0x00606B), Turquoise = C(0x3CB4B4), Chocolate = C(0x5A3320), Olive = C(0x5E6B24),
        Cream = C(0xEFE6C8), Silver = C(0xC9CDD2), Grey = C(0x8A8F96), Charcoal = C(0x3A3D42);

    /// <summary>
    /// Short names for the first argument of each outfield row; as constants they don't depend on
    /// initialisation order, unlike the colours. The ink is picked by hand for each row, not worked
    /// out from the shirt, so a row whose colours change needs its ink looked at again. The inner
    /// arguments run pattern, main, second, trim, and second has no default, so Plain rows repeat
    /// the main colour. Kit 6, for example, reads as white numbers on a plain claret shirt whose
    /// collar, cuffs and sleeves are sky blue. Team rows carry no ink at all.
    /// </summary>
    private const NumberInk B = NumberInk.Black, W = NumberInk.White;

    /// <summary>Entry N is kit N (0 to 40).</summary>
    public static readonly OutfieldKit[] Outfield =
    [
        new(B, new(Plain, White, White, Navy)),                                         // 0
        new(B, new(Plain, Yellow, Yellow, Green, Collar: CollarStyle.VNeck)),           // 1
        new(W, new(Plain, Red, Red, White)),                                            // 2
        new(W, new(Plain, Navy, Navy, White, Collar: CollarStyle.VNeck)),               // 3
        new(W, new(Stripes, Red, Black, Black)),                                        // 4
        new(W, new(Plain, DarkGreen, DarkGreen, White)),                                // 5
        new(W, new(Plain, Claret, Claret, SkyBlue, Sleeves: SkyBlue)),                  // 6
        new(W, new(Plain, Royal, Royal, White, Collar: CollarStyle.VNeck)),             // 7
        new(W, new(Stripes, Blue, Black, Black)),                                       // 8
        new(B, new(Stripes, SkyBlue, White, Navy)),                                     // 9
        new(W, new(Plain, Red, Red, White, Sleeves: White)),                            // 10
        new(W, new(Plain, Purple, Purple, Gold)),                                       // 11
        new(B, new(Sash, White, Red, Red)),                                             // 12
        new(W, new(Plain, Black, Black, Gold, Collar: CollarStyle.VNeck)),              // 13
        new(B, new(Plain, Orange, Orange, Black)),                                      // 14
        new(W, new(Hoops, Navy, Red, Navy)),                                            // 15
        new(W, new(Hoops, DarkGreen, Black, White)),                                    // 16
        new(B, new(Pinstripes, White, Navy, Navy, Collar: CollarStyle.VNeck)),          // 17
        new(B, new(Plain, Yellow, Yellow, Black, Sleeves: Black)),                      // 18
        new(W, new(Chevron, Maroon, SkyBlue, SkyBlue)),                                 // 19
        new(W, new(Sash, Royal, Red, White)),                                           // 20
        new(B, new(Hoops, PaleBlue, White, Navy)),                                      // 21
        new(B, new(Chevron, White, Green, Green, Collar: CollarStyle.VNeck)),           // 22
        new(B, new(Plain, Lime, Lime, DarkGreen, SidePanels: true)),                    // 23
        new(B, new(Plain, Pink, Pink, Black)),                                          // 24
        new(B, new(Quarters, Amber, White, Black)),                                     // 25
        new(B, new(Plain, Silver, Silver, Red, Collar: CollarStyle.VNeck)),             // 26
        new(W, new(Halves, Black, DarkRed, Black)),                                     // 27
        new(W, new(Pinstripes, Navy, Gold, Gold)),                                      // 28
        new(W, new(Quarters, DarkRed, Navy, White)),                                    // 29
        new(W, new(Plain, Teal, Teal, White, SidePanels: true)),                        // 30
        new(W, new(Plain, Chocolate, Chocolate, Orange, Collar: CollarStyle.VNeck)),    // 31
        new(W, new(Stripes, Purple, Black, Black)),                                     // 32
        new(W, new(Sash, Black, Green, Green)),                                         // 33
        new(W, new(Hoops, Red, Black, Black)),                                          // 34
        new(W, new(Plain, Charcoal, Charcoal, Pink, SidePanels: true)),                 // 35
        new(W, new(Chevron, Royal, White, White)),                                      // 36
        new(W, new(Quarters, DarkGreen, Black, White)),                                 // 37
        new(W, new(Plain, Navy, Navy, Orange, Sleeves: Orange)),                        // 38
        new(W, new(Pinstripes, Purple, Gold, Gold, Collar: CollarStyle.VNeck)),         // 39
        new(B, new(Plain, White, White, Red, Sleeves: Red)),                            // 40
    ];

    /// <summary>Entry K - 1 is team kit K (1 to 48).</summary>
    public static readonly KitStyle[] Team =
    [
        new(Stripes, Black, White, Black),                                              // 1
        new(Hoops, Green, White, Green),                                                // 2
        new(Halves, Royal, White, Royal),                                               // 3
        new(Sash, White, Black, Black),                                                 // 4
        new(Plain, SkyBlue, SkyBlue, White, Collar: CollarStyle.VNeck),                 // 5
        new(Quarters, Red, White, Red),                                                 // 6
        new(Stripes, Claret, SkyBlue, SkyBlue),                                         // 7
        new(Plain, Gold, Gold, Black, SidePanels: true),                                // 8
        new(Chevron, Black, Gold, Gold),                                                // 9
        new(Pinstripes, White, Black, Black, Sleeves: Black),                           // 10
        new(Hoops, Black, Amber, Black),                                                // 11
        new(Stripes, Green, White, Green),                                              // 12
        new(Plain, Lilac, Lilac, Purple),                                               // 13
        new(Halves, Red, Black, Black),                                                 // 14
        new(Sash, White, Royal, Royal),                                                 // 15
        new(Plain, Maroon, Maroon, Gold, Collar: CollarStyle.VNeck),                    // 16
        new(Stripes, Red, White, Red),                                                  // 17
        new(Quarters, Royal, Black, White),                                             // 18
        new(Hoops, Royal, White, Royal),                                                // 19
        new(Plain, Turquoise, Turquoise, Navy, SidePanels: true),                       // 20
        new(Chevron, Navy, Red, Red),                                                   // 21
        new(Plain, Black, Black, White, Sleeves: White),                                // 22
        new(Stripes, Yellow, Royal, Royal),                                             // 23
        new(Plain, White, White, Green, Sleeves: Green),                                // 24
        new(Sash, Yellow, Black, Black),                                                // 25
        new(Halves, Green, White, Green),                                               // 26
        new(Pinstripes, SkyBlue, Navy, Navy),                                           // 27
        new(Hoops, Maroon, SkyBlue, Maroon),                                            // 28
        new(Plain, Coral, Coral, Navy, Collar: CollarStyle.VNeck),                      // 29
        new(Quarters, Green, Yellow, Green),                                            // 30
        new(Stripes, Orange, Black, Black),                                             // 31
        new(Plain, Olive, Olive, Cream, SidePanels: true),                              // 32
        new(Chevron, White, Black, Black),                                              // 33
        new(Halves, Yellow, Navy, Navy),                                                // 34
        new(Sash, Red, White, White),                                                   // 35
        new(Hoops, Purple, White, Purple),                                              // 36
        new(Plain, Cream, Cream, Maroon, Collar: CollarStyle.VNeck),                    // 37
        new(Stripes, Navy, SkyBlue, Navy),                                              // 38
        new(Quarters, Pink, Black, Black),                                              // 39
        new(Pinstripes, Black, Red, Red),                                               // 40
        new(Plain, Mint, Mint, DarkGreen),                                              // 41
        new(Halves, Claret, SkyBlue, Claret),                                           // 42
        new(Hoops, Orange, White, Orange),                                              // 43
        new(Stripes, Maroon, White, Maroon, Collar: CollarStyle.VNeck),                 // 44
        new(Sash, SkyBlue, Navy, Navy),                                                 // 45
        new(Chevron, Yellow, Green, Green),                                             // 46
        new(Plain, Grey, Grey, Yellow, Sleeves: Charcoal),                              // 47
        new(Quarters, Navy, White, Navy),                                               // 48
    ];

    /// <summary>
    /// The goalkeeper shirt is drawn in light greys only: a tint over it gives the shirt its colour
    /// and keeps the darker chevron, cuffs and collar as deeper shades of that colour.
    /// </summary>
    public static readonly KitStyle Goalkeeper =
        new(Chevron, C(0xF7F7F7), C(0xCDCDCD), C(0x707070), Sleeves: C(0xE2E2E2), Collar: CollarStyle.VNeck);

    /// <summary>The shirt the tint designs colour: all white, with collar and cuffs a shade darker.</summary>
    public static readonly KitStyle PlainShirt = new(KitPattern.Plain, C(0xFAFAFA), C(0xFAFAFA), C(0xD8D8D8));

    /// <summary>
    /// Splits a 0xRRGGBB number into bytes and adds alpha 255, so each colour made here is opaque.
    /// Each shift brings one channel down to the lowest eight bits, and the cast, unchecked by
    /// default, drops whatever lies above them. For 0x1B2A5C, the shift by 16 leaves 0x1B (27), the
    /// shift by 8 leaves 0x1B2A, cut to 0x2A (42), and the plain cast keeps 0x5C (92). Bits above
    /// the lowest 24 are lost in the same way, so an alpha written in front of the red has no
    /// effect. Equal channels, as in 0xCDCDCD (205 three times), give a grey without any hue.
    /// </summary>
    private static Rgba8 C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
}
