using Kelvora.Engine.Widgets;

namespace Kelvora.Engine.Input;

/// <summary>
/// A key that runs a command. <see cref="WhileTyping"/> ones also work while a text field has
/// the keys (Ctrl+S saves from the middle of a name); the others leave such keys to the field.
/// A shortcut standing for a button (<see cref="Command"/>) is listed beside it. The help lists
/// shortcuts under their <see cref="Group"/>.
/// </summary>
public sealed record Shortcut(Key Key, KeyModifiers Modifiers, string Description, Action Run, bool WhileTyping = false, Button? Command = null)
{
    /// <summary>What the command works on ("Players", "Line-ups"): the heading the help lists it under.</summary>
    public string Group { get; init; } = "";

    /// <summary>The keys as the help and the tooltips write them: "Ctrl+Shift+Z".</summary>
    public string Keys => (Modifiers.HasFlag(KeyModifiers.Control) ? "Ctrl+" : "") + (Modifiers.HasFlag(KeyModifiers.Shift) ? "Shift+" : "") + KeyName(Key);

    public static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(),
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    /// <summary>
    /// A shortcut that presses <paramref name="button"/>, as a click would, whether its page shows
    /// or not; never while it shows under something else (the preview over the toolbar), as a click cannot.
    /// </summary>
    public static Shortcut Pressing(Key key, KeyModifiers modifiers, string description, Button button, bool whileTyping = true) =>
        new(key, modifiers, description, () =>
        {
            if (!button.IsActive || UiInput.IsUncovered(button)) button.Click();
        }, whileTyping, button);
}

/// <summary>The shortcuts of a scene, or of the whole program. One key combination runs one command.</summary>
public sealed class ShortcutMap
{
    private readonly List<Shortcut> _all = new();

    public IReadOnlyList<Shortcut> All => _all;

    public void Add(Shortcut shortcut)
    {
        if (Find(shortcut.Key, shortcut.Modifiers) is { } taken)
            throw new ArgumentException($"{shortcut.Keys} already {taken.Description.ToLowerInvariant()}; it cannot also {shortcut.Description.ToLowerInvariant()}");
        _all.Add(shortcut);
    }

    public Shortcut? Find(Key key, KeyModifiers modifiers)
    {
        foreach (var s in _all)
            if (s.Key == key && s.Modifiers == modifiers) return s;
        return null;
    }

    /// <summary>The shortcut standing for <paramref name="button"/>, if one does.</summary>
    public Shortcut? For(Button button)
    {
        foreach (var s in _all)
            if (s.Command == button) return s;
        return null;
    }
}

/// <summary>How the help lists shortcuts.</summary>
public static class ShortcutHelp
{
    /// <summary>
    /// Under their headings in the order they were added; one row a command, with its keys
    /// together ("Ctrl+Shift+Z / Ctrl+Y", "Arrow keys").
    /// </summary>
    public static IReadOnlyList<(string Heading, IReadOnlyList<(string Keys, string Description)> Rows)> Groups(IEnumerable<Shortcut> shortcuts) =>
        shortcuts.GroupBy(s => s.Group)
            .Select(group => (group.Key, (IReadOnlyList<(string, string)>)group.GroupBy(s => s.Description).Select(Row).ToList()))
            .ToList();

    private static (string Keys, string Description) Row(IGrouping<string, Shortcut> command)
    {
        var keys = command.Select(s => s.Keys).ToList();
        if (keys.Count == 4 && command.All(s => s.Key is Key.Left or Key.Right or Key.Up or Key.Down)) return ("Arrow keys", command.Key);
        return (keys.Count > 2 ? $"{keys[0]} … {keys[^1]}" : string.Join(" / ", keys), command.Key);
    }
}
