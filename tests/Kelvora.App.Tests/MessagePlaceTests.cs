using System.Numerics;
using Kelvora.App.Export;
using Kelvora.App.Scenes;
using Kelvora.App.Workspace;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>Where messages lie in both layouts: on the controls' side, never over a control the fan can press.</summary>
public class MessagePlaceTests
{
    // A one-line message, and a long one with an Open folder button.
    private static readonly Vector2[] Sizes = [new(1000, 99), new(1000, 330)];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void On_the_menu_and_in_every_page_and_panel_of_the_sheet_a_message_hides_no_control_and_wide_leaves_the_sheet_whole(int windowWidth, int windowHeight)
    {
        var host = AppHost.Create();
        host.Runtime.WindowSize = new Vector2(windowWidth, windowHeight);
        host.Load(KelvoraScenes.Menu);
        host.Step();
        Check(host, "the menu");
        Press(host, "Lineups");
        // The list fills the menu below the No Ads pill: a long message can but lie over the one control.
        Check(host, "the menu's line-ups", mayHide: 1);
        host.Load(KelvoraScenes.TeamSheet);
        host.Step();
        var scene = host.Scene;
        Check(host, "the sheet as it opens");
        for (int page = 1; page <= 4; page++)
        {
            Press(host, $"Menu{page}Tab");
            foreach (var opener in scene.Find($"Menu{page}")!.Children.Where(c => c.Name.StartsWith("Open", StringComparison.Ordinal)).Select(c => c.Name).ToList())
            {
                Press(host, opener);
                Check(host, $"page {page}, {opener}");
            }
        }
        Press(host, "SaveSheet");
        var preview = scene.FindComponent<save>()!.image!.Owner;
        host.StepUntil(() => preview.ActiveInHierarchy, "the preview of the picture");
        Check(host, "the preview");
        // Wide, there is room beside the picture the message reports; narrow, the picture fills the canvas.
        foreach (var size in windowWidth > windowHeight ? Sizes : [])
            Assert.False(Overlap(MessagePlace.For(scene, size), preview.Transform.CanvasRect), $"a {size.Y} px message at {MessagePlace.For(scene, size)} lies over the picture it reports at {preview.Transform.CanvasRect}");
        host.PressKey(Key.Escape);
        host.StepUntil(() => !preview.ActiveInHierarchy && scene.Find("NoAdsButton")!.ActiveInHierarchy, "the controls back");
        Press(host, "NoAdsButton");
        Check(host, "the no-ads offer");
        Assert.Empty(host.Errors);
    }

    private static void Check(TestHost host, string state, int mayHide = 0)
    {
        var scene = host.Scene;
        var canvas = host.Runtime.CanvasSize;
        bool wide = scene.ViewWidth > canvas.X;
        var reachable = scene.Components.OfType<Selectable>().Where(UiInput.IsUncovered).ToList();
        foreach (var size in Sizes)
        {
            var box = MessagePlace.For(scene, size);
            // In the window, where the view is letterboxed: inside it, and beside the sheet when wide.
            var window = host.Runtime.WindowSize;
            float scale = MathF.Min(window.X / scene.ViewWidth, window.Y / canvas.Y), offset = (window.X - scene.ViewWidth * scale) / 2;
            float left = offset + box.X * scale, right = offset + box.Right * scale;
            Assert.True(left >= (wide ? offset + canvas.X * scale : 0) && right <= window.X && box.Y >= 0 && box.Bottom <= canvas.Y,
                $"{state}: a {size.Y} px message lies at {box}, off {(wide ? "the window beside the sheet" : "the window")}");
            var hidden = reachable.Where(c => Overlap(c.Transform.CanvasRect, box)).Select(c => c.Owner.Name).ToList();
            Assert.True(hidden.Count <= (size.Y > 100 ? mayHide : 0), $"{state}: a {size.Y} px message at {box} hides {string.Join(", ", hidden)}");
        }
    }

    private static bool Overlap(CanvasRect a, CanvasRect b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    private static void Press(TestHost host, string name)
    {
        host.Click(host.Scene.TreeOrder.First(o => o.Name == name && o.ActiveInHierarchy).GetComponent<Button>()!);
        host.Step();
    }
}
