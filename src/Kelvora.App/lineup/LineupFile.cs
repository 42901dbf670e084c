using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvora.App.Lineups;

/// <summary>
/// A line-up as JSON, and the checks a file must pass before anything of it reaches the
/// sheet: a damaged, foreign or later file gives a message and no line-up.
/// </summary>
public static class LineupFile
{
    /// <summary>The largest file read; a real line-up is a few kilobytes, a picture adds some megabytes.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    public const int MaxSteps = 2000;
    public const int MaxTextLength = 1000;
    public const int MaxNameLength = 60;
    private const float FarAway = 100_000;

    private static readonly LineupJson Json = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = 16,
        WriteIndented = true,
    });

    public static void Write(Stream stream, Lineup lineup) => JsonSerializer.Serialize(stream, lineup, Json.Lineup);

    public static byte[] ToBytes(Lineup lineup) => JsonSerializer.SerializeToUtf8Bytes(lineup, Json.Lineup);

    /// <summary>Reads a line-up from <paramref name="bytes"/>: the line-up, or why there is none.</summary>
    public static (Lineup? lineup, string? problem) Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) return (null, $"it is larger than {MaxBytes / (1024 * 1024)} MB, so it is no line-up");
        // The layout number first, so a later program's file is refused for what it is, not for a field this one lacks.
        if (FormatOf(bytes) is int format && format > Lineup.CurrentFormat)
            return (null, $"it was made by a later Kelvora (layout {format}; this one reads up to {Lineup.CurrentFormat})");
        Lineup? lineup;
        try
        {
            lineup = JsonSerializer.Deserialize(bytes, Json.Lineup);
        }
        catch (JsonException e)
        {
            return (null, e.Message.Contains("missing required properties", StringComparison.Ordinal)
                ? "it is not a Kelvora line-up" : $"it is damaged ({e.Message})");
        }
        if (lineup is null) return (null, "it is not a Kelvora line-up");
        // A field left out (a file written by hand, or by an earlier program) is empty.
        lineup = lineup with { Name = lineup.Name ?? "", Steps = lineup.Steps ?? [], Places = lineup.Places ?? [], Pictures = lineup.Pictures ?? [] };
        var problem = Check(lineup);
        return problem is null ? (lineup, null) : (null, problem);
    }

    private static int? FormatOf(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isFormat = reader.ValueTextEquals("format"u8);
                if (!reader.Read()) return null;
                if (isFormat) return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int f) ? f : null;
                reader.Skip();
            }
        }
        catch (JsonException)
        {
            // A damaged file: the full read says what is wrong.
        }
        return null;
    }

    private static string? Check(Lineup l)
    {
        if (l.Format < 1) return "it is not a Kelvora line-up (no layout number)";
        if (l.Name.Length > MaxTextLength) return "its name is too long";
        if (l.Steps.Count > MaxSteps) return $"it holds more than {MaxSteps} changes";
        if (l.LineStyle is < 0 or > 5) return $"its line style {l.LineStyle} is not one of the six";
        if (l.TeamPage is < 0 or > 6) return $"its team page {l.TeamPage} is not one of the seven";
        foreach (var step in l.Steps)
        {
            if (step is null || string.IsNullOrEmpty(step.Control)) return "it is damaged (a change names no control)";
            int kinds = (step.Text is null ? 0 : 1) + (step.Pick is null ? 0 : 1) + (step.Slide is null ? 0 : 1);
            if (kinds > 1) return $"it is damaged (the change of '{step.Control}' is of two kinds)";
            if (step.Text is { Length: > MaxTextLength }) return $"the text of '{step.Control}' is too long";
            if (step.Pick is < 0) return $"the choice of '{step.Control}' is below zero";
            if (step.Slide is float s && !float.IsFinite(s)) return $"the slider '{step.Control}' is not a number";
        }
        foreach (var picture in l.Pictures)
        {
            if (picture is null || string.IsNullOrEmpty(picture.Thing)) return "it is damaged (a picture belongs nowhere)";
            if (picture.Problem() is { } bad) return bad;
        }
        foreach (var place in l.Places)
        {
            if (place is null || string.IsNullOrEmpty(place.Thing)) return "it is damaged (a place names nothing)";
            if (!float.IsFinite(place.X) || !float.IsFinite(place.Y) || MathF.Abs(place.X) > FarAway || MathF.Abs(place.Y) > FarAway)
                return $"'{place.Thing}' stands off the sheet";
        }
        return null;
    }
}

[JsonSerializable(typeof(Lineup))]
internal sealed partial class LineupJson : JsonSerializerContext;
