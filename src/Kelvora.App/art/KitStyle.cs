using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>How the two colours of a shirt's front are laid out.</summary>
public enum KitPattern
{
    /// <summary>One colour.</summary>
    Plain,
    /// <summary>Vertical stripes, a main stripe down the middle.</summary>
    Stripes,
    /// <summary>Horizontal bands round the body and sleeves.</summary>
    Hoops,
    /// <summary>Left half (as you look at it) main, right half second.</summary>
    Halves,
    /// <summary>Four quarters, main top left and bottom right.</summary>
    Quarters,
    /// <summary>A broad diagonal band from the left shoulder to the right hip.</summary>
    Sash,
    /// <summary>A V-shaped band across the upper chest, above the number.</summary>
    Chevron,
    /// <summary>Thin lines of the second colour over the main one.</summary>
    Pinstripes,
}

public enum CollarStyle
{
    Crew,
    VNeck,
}

/// <summary>The colour of the numbers printed on a kit.</summary>
public enum NumberInk
{
    Black,
    White,
}

/// <summary>
/// Everything the shirt painter needs to draw one kit: the pattern and its two colours, the
/// colour of the collar and cuffs (and side panels), and optionally sleeves of their own colour.
/// </summary>
public sealed record KitStyle(
    KitPattern Pattern,
    Rgba8 Main,
    Rgba8 Second,
    Rgba8 Trim,
    Rgba8? Sleeves = null,
    CollarStyle Collar = CollarStyle.Crew,
    bool SidePanels = false);

/// <summary>An outfield kit and the colour its numbers are printed in.</summary>
public sealed record OutfieldKit(NumberInk Numbers, KitStyle Style);
