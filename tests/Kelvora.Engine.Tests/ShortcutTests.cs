/*
 * Checks which shortcuts run for a key press and how that depends on the focused control. Fixture
 * builds a host with three widgets, three shortcuts on the scene and one on the runtime; each
 * shortcut adds a word to the same list, so the list shows what ran and in which order. The tests
 * press keys through the host, then read that list or the errors the host collected.
 */
using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.Engine.Tests;

public class ShortcutTests
{
    /// <summary>A text field, a slider and a button, and three shortcuts that write what they ran.</summary>
    private static (TestHost host, List<string> ran, TextInput field, Slider slider, Button button) Fixture()
    {
        var ran = new List<string>();
        // The scene callback fills these three in before they are returned.
        TextInput field = null!;
        Slider slider = null!;
        Button button = null!;
        var host = new TestHost(scene =>
        {
            SceneObject Place(string name, float y)
            {
                var obj = scene.CreateObject(name, null, Space.Screen);
                obj.Transform.LocalPosition = new Vector3(540, y, 0);
                obj.Transform.Size = new Vector2(400, 100);
                return obj;
            }
            field = Place("field", 200).AddComponent<TextInput>();
            slider = Place("slider", 400).AddComponent<Slider>();
            button = Place("button", 600).AddComponent<Button>();
            // WhileTyping lets Ctrl+S run even when a text field has the focus. Copy and Nudge
            // leave it off, so a focused field keeps Ctrl+C and Left for editing.
            scene.Shortcuts.Add(new Shortcut(Key.S, KeyModifiers.Control, "Save", () => ran.Add("save"), WhileTyping: true));
            scene.Shortcuts.Add(new Shortcut(Key.C, KeyModifiers.Control, "Copy", () => ran.Add("copy")));
            scene.Shortcuts.Add(new Shortcut(Key.Left, KeyModifiers.None, "Nudge", () => ran.Add("nudge")));
        });
        host.Runtime.Shortcuts.Add(new Shortcut(Key.F1, KeyModifiers.None, "Help", () => ran.Add("help"), WhileTyping: true));
        host.Step();
        return (host, ran, field, slider, button);
    }

    [Theory]
    [InlineData("nothing", "save copy nudge help")]
    [InlineData("button", "save copy nudge help")]
    [InlineData("field", "save help")]
    [InlineData("slider", "save copy help")]
    public void A_shortcut_runs_unless_the_focused_control_takes_that_key(string focus, string expected)
    {
        var (host, ran, field, slider, button) = Fixture();
        // "nothing" ends up as null, which means no focus. A focused slider takes only Left of
        // these four keys, so just "nudge" is missing from its row.
        host.Runtime.Ui.Focus(focus switch { "field" => field, "slider" => slider, "button" => button, _ => null });
        host.PressKey(Key.S, KeyModifiers.Control);
        host.PressKey(Key.C, KeyModifiers.Control);
        host.PressKey(Key.Left);
        host.PressKey(Key.F1);
        Assert.Equal(expected, string.Join(' ', ran));
    }

    [Fact]
    public void A_key_combination_serves_one_command_and_a_failing_command_is_logged()
    {
        var (host, _, _, _, _) = Fixture();
        // Ctrl+S already belongs to "Save" in this scene, so adding it again throws at once
        // instead of leaving two commands on one key.
        var clash = Assert.Throws<ArgumentException>(() => host.Scene.Shortcuts.Add(new Shortcut(Key.S, KeyModifiers.Control, "Share", () => { })));
        Assert.Equal("Ctrl+S already save; it cannot also share", clash.Message);

        host.Scene.Shortcuts.Add(new Shortcut(Key.Q, KeyModifiers.Control | KeyModifiers.Shift, "Break", () => throw new InvalidOperationException("broken")));
        // The exception does not come out of the key press; it becomes one error that names the
        // type, the keys and the command.
        host.PressKey(Key.Q, KeyModifiers.Control | KeyModifiers.Shift);
        Assert.Equal("InvalidOperationException in the shortcut Ctrl+Shift+Q (Break): broken", Assert.Single(host.Errors));
    }
}
