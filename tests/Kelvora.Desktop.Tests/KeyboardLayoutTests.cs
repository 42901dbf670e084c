using Kelvora.Desktop.Platform;
using Kelvora.Engine.Input;
using Raylib_cs;

namespace Kelvora.Desktop.Tests;

/// <summary>The shortcuts' letters found on keyboards other than a US one.</summary>
public class KeyboardLayoutTests
{
    // The X key codes of the letter keys on a US keyboard; the other layouts move some letters.
    private const string UsRows = "qwertyuiop" + "asdfghjkl" + "zxcvbnm";
    private static readonly int[] UsCodes = [.. Enumerable.Range(24, 10), .. Enumerable.Range(38, 9), .. Enumerable.Range(52, 7)];

    private static Func<char, int> Layout(Dictionary<char, int> moved) =>
        letter => moved.TryGetValue(letter, out int code) ? code : UsCodes[UsRows.IndexOf(letter)];

    public static TheoryData<string, Dictionary<char, int>, Key, KeyboardKey> Cases => new()
    {
        { "US", new(), Key.Z, KeyboardKey.Z },
        // French: A and Q swap, Z and W swap; Ctrl+A must not read as Ctrl+Q, which quits.
        { "French", new() { ['a'] = 24, ['q'] = 38, ['z'] = 25, ['w'] = 52, ['m'] = 47 }, Key.A, KeyboardKey.Q },
        { "French", new() { ['a'] = 24, ['q'] = 38, ['z'] = 25, ['w'] = 52, ['m'] = 47 }, Key.Q, KeyboardKey.A },
        { "French", new() { ['a'] = 24, ['q'] = 38, ['z'] = 25, ['w'] = 52, ['m'] = 47 }, Key.Z, KeyboardKey.W },
        // German: Z and Y swap, so Ctrl+Z would redo.
        { "German", new() { ['z'] = 29, ['y'] = 52 }, Key.Z, KeyboardKey.Y },
        { "German", new() { ['z'] = 29, ['y'] = 52 }, Key.Y, KeyboardKey.Z },
        // Dvorak puts S where the US semicolon is.
        { "Dvorak", new() { ['s'] = 47 }, Key.S, KeyboardKey.Semicolon },
        // A layout without the letter keeps its US place.
        { "no Latin letters", new() { ['c'] = 0 }, Key.C, KeyboardKey.C },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_shortcut_letter_is_read_from_the_key_that_types_it(string layout, Dictionary<char, int> moved, Key letter, KeyboardKey key)
    {
        var map = RaylibInput.KeyMap(Layout(moved));
        Assert.True(map.Contains((key, letter)), $"{layout}: {letter} is not read from {key}");
        Assert.Single(map, m => m.key == letter);
        // Digits keep their places: Ctrl+1 is the key marked 1 on every keyboard.
        Assert.Contains((KeyboardKey.One, Key.D1), map);
    }
}
