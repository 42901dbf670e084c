/*
 * Checks how a toast message behaves while a modal layer covers the window. The toast asks a
 * callback whether something modal is open, so the test flips a local flag between steps and moves
 * the host's clock. Time spent under the modal layer must not use up the message's own time.
 */
using System.Numerics;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Testing;
using Raylib_cs;

namespace Kelvora.Desktop.Tests.Rendering;

public class ToastOverlayTests
{
    /// <summary>Letters half as wide as they are tall; draws nothing.</summary>
    private sealed class EvenText : ITextDrawer
    {
        /// <summary>
        /// Fixed proportions keep the layout free of real fonts: ten letters at size 40 measure 200
        /// by 40.
        /// </summary>
        public Vector2 Measure(int slot, string text, float size) => new(text.Length * size / 2, size);

        public CaretLayout? Caret(int slot, string line, float size) => null;

        public void Draw(int slot, string text, Vector2 position, float size, Color color, float outline = 0, (Color inner, Color outer) rings = default)
        {
        }
    }

    [Fact]
    public void Under_a_modal_layer_a_message_waits_unseen_and_takes_no_press_then_shows_the_rest_of_its_time_and_its_button_works()
    {
        var host = new TestHost(MenuScene.Build);
        bool modal = false;
        var opened = new List<string>();
        var toast = new ToastOverlay(host.Runtime, new EvenText(), () => modal, opened.Add);
        host.Runtime.AddScreenLayer(toast);
        var message = new Message("Saved in the Kelvora album.", MessageKind.Done, "/pictures/Kelvora");
        toast.Show(message);
        host.Step();
        var button = toast.FolderButton.Center;
        Assert.True(toast.Box.Contains(button));

        // The advert, the chooser or the shortcuts take the window: a press there is theirs.
        modal = true;
        host.Click(button);
        // Long enough to outlast the message if its time were running.
        host.StepSeconds(20);
        Assert.Null(toast.Current);
        Assert.Empty(opened);

        modal = false;
        // Stops one second short of the full time, so the message must still be up; the two
        // seconds at the end carry it past.
        host.StepSeconds((float)ToastOverlay.SecondsShown(message) - 1);
        Assert.Equal(message, toast.Current);
        host.Click(button);
        host.Step();
        Assert.Equal(["/pictures/Kelvora"], opened);
        host.PointerTo(new Vector2(540, 1900));
        host.StepSeconds(2);
        Assert.Null(toast.Current);
    }
}
