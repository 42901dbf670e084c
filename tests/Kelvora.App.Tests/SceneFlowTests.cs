/*
 * Runs the app's registered scenes in a test host and checks the menu's buttons, its network
 * indicator, its privacy panel and the switches between scenes. Most tests start from Menu, which
 * loads the menu scene but runs no frame, so each test decides what to change before the first
 * step. They then step frames or click buttons by name and read the outcome from the current
 * scene, the host's errors or the platform's recorded requests. A scene switch replaces the object
 * behind host.Scene, so anything found in it has to be looked up again.
 */
using Kelvora.App.Scenes;
using Kelvora.App.Shell;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class SceneFlowTests
{
    /// <summary>
    /// Reachability is set before the load, so the scene's first frame already sees it.
    /// </summary>
    private static TestHost Menu(NetworkReachability reachability = NetworkReachability.ViaLocalNetwork)
    {
        var host = AppHost.Create();
        host.Platform.Reachability = reachability;
        host.Load(KelvoraScenes.Menu);
        return host;
    }

    /// <summary>
    /// Searches the scene that is current at the moment of the call.
    /// </summary>
    private static Button ButtonNamed(TestHost host, string name) => host.Scene.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void Offline_at_launch_the_indicator_shows_from_the_first_frame_and_follows_reachability()
    {
        var host = Menu(NetworkReachability.NotReachable);
        var indicator = host.Scene.Find("NoNetwork")!;
        host.Step();
        Assert.True(indicator.ActiveSelf);
        host.Platform.Reachability = NetworkReachability.ViaCarrierData;
        host.Step();
        Assert.False(indicator.ActiveSelf);
        host.Platform.Reachability = NetworkReachability.NotReachable;
        host.Step();
        Assert.True(indicator.ActiveSelf);
    }

    [Fact]
    public void Privacy_show_and_close_are_idempotent()
    {
        var host = Menu();
        host.Step();
        var panel = host.Scene.Find("PrivacyPanel")!;
        Assert.False(panel.ActiveSelf);
        var privacy = host.Scene.FindComponent<PrivacyPolicy>()!;
        // Closing a panel that is already hidden must leave it hidden.
        privacy.Close();
        Assert.False(panel.ActiveSelf);
        host.Click(ButtonNamed(host, "Privacy"));
        // The click has already opened the panel, so this second show would expose a toggle.
        privacy.Show();
        Assert.True(panel.ActiveSelf);
        host.Click(ButtonNamed(host, "PrivacyClose"));
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Play_loads_the_team_sheet_and_back_again_and_the_frame_rate_is_60()
    {
        var host = Menu();
        // Plants a value other than 60, so the check below passes only if running the menu sets
        // the rate.
        host.Runtime.TargetFrameRate = 20;
        host.Step();
        Assert.Equal(60, host.Runtime.TargetFrameRate);
        host.Click(ButtonNamed(host, "Play"));
        Assert.Equal(KelvoraScenes.TeamSheet, host.Scene.Name);
        host.Click(ButtonNamed(host, "BackToMenu"));
        Assert.Equal(KelvoraScenes.Menu, host.Scene.Name);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Play_with_the_current_scene_builds_and_starts_it_afresh_and_an_unknown_name_keeps_it()
    {
        var host = Menu();
        host.Step();
        var first = host.Scene;
        var manager = host.Scene.FindComponent<Scene_Manager>()!;
        // Leaves a mark on the old scene: a rebuilt one has the panel hidden again.
        host.Scene.Find("PrivacyPanel")!.Show();
        manager.play(KelvoraScenes.Menu);
        host.Step();
        Assert.NotSame(first, host.Scene);
        host.Step();
        Assert.False(host.Scene.Find("PrivacyPanel")!.ActiveSelf);

        var current = host.Scene;
        // The manager is looked up again because the earlier one belongs to the replaced scene.
        host.Scene.FindComponent<Scene_Manager>()!.play("Stadium");
        host.Step();
        Assert.Same(current, host.Scene);
        Assert.Contains(host.Errors, e => e.Contains("no scene named 'Stadium'"));
    }

    [Fact]
    public void Rate_opens_the_store_listing_and_exit_asks_to_quit()
    {
        var host = Menu();
        host.Step();
        host.Click(ButtonNamed(host, "Rate"));
        host.Click(ButtonNamed(host, "Exit"));
        // Comparing the whole list also shows that Exit opened no address.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.Morvane.Kelvora12" }, host.Platform.OpenedUrls);
        Assert.Equal(1, host.Platform.QuitRequests);
    }

    [Fact]
    public void Every_shipped_scene_builds()
    {
        var host = new TestHost();
        KelvoraScenes.Register(host.Runtime);
        // The test passes when no build throws; it asserts nothing about what the scenes contain.
        foreach (var name in host.Runtime.SceneNames) host.Runtime.Build(name);
    }
}
