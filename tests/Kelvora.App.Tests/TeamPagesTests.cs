using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class TeamPagesTests
{
    private static readonly CanvasRect Pitch = new(40, 360, 1000, 1440);

    [Fact]
    public void The_seven_pages_open_on_the_first_and_none_of_them_takes_a_press_meant_for_a_marker()
    {
        IReadOnlyList<SceneObject> pages = null!;
        var host = new TestHost(scene => pages = TeamPages.Build(Ui.Canvas(scene), Pitch));
        host.Step();
        Assert.Equal(Enumerable.Range(1, 7).Select(i => $"team{i}"), pages.Select(p => p.Name));
        Assert.Equal("1000000", FixtureExtensions.Shown(pages));
        Assert.Equal(7, TeamPages.Names.Distinct().Count());

        foreach (var page in pages)
        {
            foreach (var other in pages) other.SetActive(other == page);
            Assert.NotEmpty(page.Children);
            for (float x = Pitch.X + 2; x < Pitch.Right; x += 37)
                for (float y = Pitch.Y + 2; y < Pitch.Bottom; y += 41)
                    Assert.Null(UiInput.HitTest(host.Scene, new Vector2(x, y)));
        }
    }
}
