/*
 * Checks how FontSlots turns a slot number into a font file by running fc-match, and what it gives
 * when that fails. The first test uses the standard slots and so depends on the fonts of the
 * machine; the others build a table of their own with Slots and pass a script from Script as
 * fc-match. Warnings land in _warnings through the delegate given to the constructor, and the font
 * files are empty because just their paths are looked at.
 */
using System.Runtime.Versioning;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Graphics;

namespace Kelvora.Desktop.Tests;

// The fake fc-match is a shell script.
[SupportedOSPlatform("linux")]
public sealed class FontSlotsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelvora-fontslots-").FullName;
    private readonly List<string> _warnings = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void StandardSlotsResolveToSixDistinctFiles()
    {
        var slots = new FontSlots(_warnings.Add);

        var files = Enumerable.Range(0, FontSlots.Count).Select(slots.File).ToList();

        Assert.All(files, file => Assert.True(File.Exists(file), $"{file} does not exist"));
        // Two slots resolving to one file would look the same on screen, so a repeat fails here.
        Assert.Equal(FontSlots.Count, files.Distinct().Count());
        Assert.Equal(FontRef.Default.Name, slots.Name(FontRef.Default.Slot));
    }

    /// <summary>
    /// Each row is a run of its own. For "exit 1" with a fallback, slot 2 gives fallback-2.ttf and
    /// the warning names the exit code; without a fallback the file is null and the warning speaks
    /// of the built-in font.
    /// </summary>
    public static TheoryData<string?, bool, string> Failures => new()
    {
        // fc-match's script (null: not installed), whether the fallback file exists, what the warning says
        { null, true, "cannot run" },
        { "printf /no/such/font.ttf", true, "/no/such/font.ttf, which does not exist" },
        { "exit 1", true, "exit code 1" },
        { "true", true, "found no font" },
        { null, false, "built-in font" },
        { "printf /no/such/font.ttf", false, "built-in font" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFontThatCannotBeFoundFallsBackWithAWarning(string? fcMatch, bool fallbackExists, string warning)
    {
        // A path where nothing exists makes starting the program fail, just as a missing fc-match
        // would.
        var slots = Slots(fcMatch is null ? Path.Combine(_folder, "not-installed") : Script(fcMatch), fallbackExists);

        var file = slots.File(2);

        Assert.Equal(fallbackExists ? Fallback(2) : null, file);
        var line = Assert.Single(_warnings);
        Assert.Contains("slot 2 (Slot 2)", line);
        Assert.Contains(warning, line);
    }

    [Fact]
    public void EachSlotAsksFontconfigOnceAndOnlyWhenFirstUsed()
    {
        var log = Path.Combine(_folder, "calls.log");
        var font = Path.Combine(_folder, "found.ttf");
        File.WriteAllText(font, "");
        // The script logs its third argument, the pattern, once per run, so the log's lines count
        // the runs.
        var slots = Slots(Script($"echo \"$3\" >> {log}; printf {font}"), fallbackExists: true);

        Assert.Equal(font, slots.File(4));
        Assert.Equal(font, slots.File(4));
        Assert.Equal("Slot 4", slots.Name(4));

        // One line after two calls of File shows the answer was kept, and no other pattern shows
        // the other slots were not looked up in advance.
        Assert.Equal(["pattern 4"], File.ReadAllLines(log));
        Assert.Empty(_warnings);
    }

    private FontSlots Slots(string fcMatch, bool fallbackExists)
    {
        var table = Enumerable.Range(0, FontSlots.Count)
            .Select(i => new FontSlots.Slot($"Slot {i}", $"pattern {i}", Fallback(i)))
            .ToArray();
        if (fallbackExists)
            foreach (var slot in table) File.WriteAllText(slot.Fallback, "");
        return new FontSlots(_warnings.Add, fcMatch, table);
    }

    private string Fallback(int slot) => Path.Combine(_folder, $"fallback-{slot}.ttf");

    private string Script(string body)
    {
        var path = Path.Combine(_folder, "fc-match");
        // The script's full path goes to the constructor, so the PATH stays untouched; a second
        // call in the same test would overwrite the first script.
        File.WriteAllText(path, $"#!/bin/sh\n{body}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
