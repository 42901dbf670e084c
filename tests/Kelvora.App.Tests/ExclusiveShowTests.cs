/*
 * Pins down how ExclusiveShow.Show treats a list of scene objects, both when entry K exists and
 * when the list is empty, too short or has a gap. Host builds a scene with a Switcher and its
 * pages, a test sets K and calls ShowK, and the pages' own active flags tell how far the call got.
 */
using Kelvora.App.Common;
using Kelvora.Engine.Scenes;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class ExclusiveShowTests
{
    private sealed class Switcher : Component
    {
        public List<SceneObject?> Pages { get; } = new();
        public int K { get; set; }
        public void ShowK() => ExclusiveShow.Show(Pages, K);
    }

    private static (TestHost host, Switcher s) Host(int pages, params bool[] shown)
    {
        var host = new TestHost(scene =>
        {
            var s = scene.CreateObject("switcher").AddComponent<Switcher>();
            for (int i = 0; i < pages; i++)
            {
                var p = scene.CreateObject($"page{i}");
                // Pages without a flag of their own keep the state they were created in.
                if (i < shown.Length) p.SetActive(shown[i]);
                s.Pages.Add(p);
            }
        });
        return (host, host.Scene.FindComponent<Switcher>()!);
    }

    private static bool[] Shown(Switcher s) => s.Pages.Select(p => p!.ActiveSelf).ToArray();

    [Fact]
    public void Entry_k_alone_is_shown_afterwards_whatever_was_shown_before()
    {
        var (_, s) = Host(4, true, false, true, true);
        s.K = 1;
        s.ShowK();
        Assert.Equal(new[] { false, true, false, false }, Shown(s));
    }

    [Fact]
    public void An_empty_list_changes_nothing()
    {
        var (host, s) = Host(0);
        s.K = 3;
        s.ShowK();
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_list_without_entry_k_stops_after_hiding_the_first_entry_with_an_error()
    {
        var (host, s) = Host(3, true, true, true);
        s.K = 5;
        Assert.Throws<ArgumentOutOfRangeException>(s.ShowK);
        // The first page was hidden before index 5 threw, so a failed call leaves the list half
        // changed.
        Assert.Equal(new[] { false, true, true }, Shown(s));
    }

    [Fact]
    public void An_unwired_entry_stops_at_that_entry()
    {
        var (_, s) = Host(3, true, true, true);
        s.Pages[1] = null;
        s.K = 2;
        Assert.Throws<NullReferenceException>(s.ShowK);
        // Page 2 is still shown because the call stopped at the gap, not because K names it. Shown
        // would itself throw on the null entry, so the two remaining pages are read directly.
        Assert.Equal(new[] { false, true }, new[] { s.Pages[0]!.ActiveSelf, s.Pages[2]!.ActiveSelf });
    }
}
