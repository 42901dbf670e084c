/*
 * Checks that a scene cannot start while a service it needs is missing, and that two runtimes do
 * not share a gallery bridge. The first test composes the shipped scenes with services that lack a
 * screen capture, and the second registers a small scene of its own on a test host. The third
 * saves a picture through one of two hosts and then looks at the Java side of both.
 */
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.App.Scenes;
using Kelvora.App.Tests.Export;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Platform;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public sealed class CompositionTests
{
    [Fact]
    public void A_shipped_scene_whose_service_is_missing_stops_the_composition_with_one_line_naming_it()
    {
        var runtime = new SceneRuntime(new DebugLog());
        var services = new KelvoraServices { Paths = AppPaths.UnderOneFolder(Path.GetTempPath()), Platform = new FakePlatform() };

        var error = Assert.Throws<InvalidOperationException>(() => KelvoraServices.Compose(runtime, services));

        Assert.Equal("the scene 'TeamSheet' needs the service IScreenCapture, and none is registered: the composition registers one before the first scene", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_scene_is_not_built_while_a_service_it_needs_is_missing()
    {
        var built = false;
        var host = new TestHost();
        // The builder's one effect is to raise the flag, so a build that ran in spite of the
        // missing service would show.
        host.Runtime.Register("NeedsCapture", _ => built = true, typeof(IScreenCapture));

        Assert.False(host.Runtime.LoadSceneNow("NeedsCapture"));

        Assert.False(built);
        Assert.Contains("needs the service IScreenCapture", Assert.Single(host.Errors));
    }

    [Fact]
    public void Each_runtime_has_its_own_gallery_bridge_over_its_own_java_side()
    {
        var first = AppHost.Create();
        var second = AppHost.Create();

        // The bridge is looked up through the current runtime, so the host's is made current for
        // the lookup alone. The last assertion checks that none stays current afterwards.
        take_photo Bridge(TestHost host)
        {
            using (host.Runtime.AsCurrent()) return take_photo.Instance();
        }

        Assert.Same(Bridge(first), Bridge(first));
        Assert.NotSame(Bridge(first), Bridge(second));
        var saved = Bridge(second).SaveImageToGallery(new Engine.Graphics.Texture(2, 2), _ => { });
        // The report comes back on the scene thread: frames deliver it.
        for (var deadline = DateTime.UtcNow.AddSeconds(10); !saved.IsCompleted && DateTime.UtcNow < deadline; Thread.Sleep(1)) second.Step();
        Assert.True(saved.IsCompletedSuccessfully);
        Assert.Empty(((FakeJavaBridge)first.Services.Java!).Gallery);
        Assert.Single(((FakeJavaBridge)second.Services.Java!).Gallery);
        Assert.Null(SceneRuntime.Current);
    }
}
