using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvora.App.Lineups;

/// <summary>
/// Everything the fan set on one sheet. The sheet's controls are kept as the fan left them,
/// each by its place in the scene, in the order they were last changed: putting them back in
/// that order through the controls' own operations rebuilds the sheet exactly, whichever of
/// two controls that touch the same thing (a kit and a number colour) acted last.
/// </summary>
public sealed record Lineup
{
    /// <summary>The file layout this program writes; files of a later one are refused, never overwritten.</summary>
    public const int CurrentFormat = 1;

    [JsonRequired]
    public int Format { get; init; } = CurrentFormat;

    /// <summary>The fan's name for the line-up; empty until named.</summary>
    public string Name { get; init; } = "";

    /// <summary>When it last changed, in UTC.</summary>
    public DateTime Changed { get; init; }

    /// <summary>Each control's last change, oldest first, one entry a control.</summary>
    public IReadOnlyList<LineupStep> Steps { get; init; } = [];

    /// <summary>Where the things the fan drags stand (markers, the armband, placed pictures).</summary>
    public IReadOnlyList<LineupPlace> Places { get; init; } = [];

    /// <summary>The pictures placed on the sheet, each a copy of its pixels.</summary>
    public IReadOnlyList<LineupPicture> Pictures { get; init; } = [];

    /// <summary>The pitch's line style, 0 to 5.</summary>
    public int LineStyle { get; init; }

    /// <summary>The team page laid over the pitch, 0 to 6.</summary>
    public int TeamPage { get; init; }

    /// <summary>Fields of a later program of the same layout, kept as they were.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>The text the control at <paramref name="control"/> was left with, or null.</summary>
    public string? TextOf(string control)
    {
        foreach (var step in Steps)
            if (step.Control == control) return step.Text;
        return null;
    }

    /// <summary>The same sheet, shown in lists under a fan's name.</summary>
    public bool SameSheet(Lineup other) =>
        LineStyle == other.LineStyle && TeamPage == other.TeamPage && Steps.SequenceEqual(other.Steps) && Places.SequenceEqual(other.Places)
        && Pictures.SequenceEqual(other.Pictures);
}

/// <summary>
/// A control's last change: a typed <see cref="Text"/>, a dropdown's <see cref="Pick"/>, a
/// slider's <see cref="Slide"/>, or, with none of them, a press of a button.
/// </summary>
public sealed record LineupStep(string Control, string? Text = null, int? Pick = null, float? Slide = null)
{
    [JsonIgnore]
    public bool IsPress => Text is null && Pick is null && Slide is null;
}

/// <summary>Where the dragged thing at <paramref name="Thing"/> stands.</summary>
public sealed record LineupPlace(string Thing, float X, float Y);
