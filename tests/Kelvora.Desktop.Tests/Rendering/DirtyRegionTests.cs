/*
 * Exercises the region that gathers changed rectangles into a few larger parts, once with seeded
 * random rectangles and once with a merge small enough to work out by hand.
 */
using Kelvora.Desktop.Rendering;
using Kelvora.Engine.Scenes;

namespace Kelvora.Desktop.Tests.Rendering;

public class DirtyRegionTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 12)]
    [InlineData(3, 60)]
    public void Its_few_parts_cover_every_rectangle_added_and_never_overlap(int seed, int count)
    {
        var random = new Random(seed);
        var region = new DirtyRegion();
        var added = new List<CanvasRect>();
        for (int i = 0; i < count; i++)
        {
            // The upper bounds are exclusive and sizes start at 1, so no rectangle is empty; the
            // fixed seed repeats the same ones on each run.
            var rect = new CanvasRect(random.Next(0, 1000), random.Next(0, 1800), random.Next(1, 300), random.Next(1, 300));
            added.Add(rect);
            region.Add(rect);
        }

        Assert.InRange(region.Parts.Count, 1, 8);
        // Each rectangle must lie whole inside a single part; being covered by two parts together
        // would not pass.
        foreach (var rect in added)
            Assert.Contains(region.Parts, part => part.X <= rect.X && part.Y <= rect.Y && part.Right >= rect.Right && part.Bottom >= rect.Bottom);
        for (int i = 0; i < region.Parts.Count; i++)
            for (int j = i + 1; j < region.Parts.Count; j++)
                Assert.False(DirtyRegion.Overlap(region.Parts[i], region.Parts[j]), $"parts {region.Parts[i]} and {region.Parts[j]} overlap");
    }

    [Fact]
    public void A_rectangle_bridging_two_parts_makes_them_one()
    {
        var region = new DirtyRegion();
        region.Add(new CanvasRect(0, 0, 100, 100));
        region.Add(new CanvasRect(300, 0, 100, 100));
        Assert.Equal(2, region.Parts.Count);

        // Spans x 50 to 350, so it overlaps both the part ending at 100 and the one starting at
        // 300; the box round all three is 0 to 400 by 0 to 100.
        region.Add(new CanvasRect(50, 20, 300, 10));

        Assert.Equal([new CanvasRect(0, 0, 400, 100)], region.Parts);
    }
}
