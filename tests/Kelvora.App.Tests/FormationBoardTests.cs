using System.Numerics;
using Kelvora.App.Sheet;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

public class FormationBoardTests
{
    /// <summary>The portrait pitch of the sheet: 10 x 14.4 units, a little below the canvas centre.</summary>
    private static readonly WorldRect Pitch = new(-5, -8.4f, 10, 14.4f);

    private const float Near = 1e-4f;

    private sealed class Board
    {
        public TestHost Host = null!;
        public Animator Animator = null!;
        public FormationBoard Glide = null!;
        public Dropdown Drop = null!;
        public List<SceneObject> Markers = null!;

        public Vector2 At(int marker)
        {
            var p = Markers[marker].Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// The board as the sheet builds it: eleven markers stacked on the centre spot, the animator,
    /// and the dropdown driving it (twelve entries, two more than there are formations).
    /// </summary>
    private static Board Build()
    {
        var b = new Board();
        b.Host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            b.Markers = Enumerable.Range(0, 11).Select(i => scene.CreateObject($"marker{i}")).ToList();
            foreach (var m in b.Markers) m.Transform.LocalPosition = new Vector3(0, 0, 0.25f);
            var boardObject = scene.CreateObject("Board");
            b.Animator = boardObject.AddComponent<Animator>();
            b.Glide = new FormationBoard(b.Markers, Pitch);
            b.Animator.Animation = b.Glide;
            var formations = boardObject.AddComponent<Formations>();
            b.Drop = f.Widget<Dropdown>("formation");
            b.Drop.SetEntries(FormationBoard.Names.Append("extra 10").Append("extra 11"));
            formations.drop = b.Drop;
            b.Drop.Changed.Bind(formations, nameof(Formations.DropDown));
        });
        return b;
    }

    [Fact]
    public void The_drive_sets_the_picked_formation_every_frame_and_ignores_entries_past_the_tenth()
    {
        var b = Build();
        b.Host.Step(3);
        Assert.Equal(0f, b.Animator.GetFloat(Formations.Parameter));

        b.Host.Select(b.Drop, 3);
        for (int frame = 0; frame < 5; frame++)
        {
            b.Host.Step();
            Assert.Equal(3f, b.Animator.GetFloat(Formations.Parameter));
        }
        // Set again every frame, not only on a change: something else writing it loses at the next frame.
        b.Animator.SetFloat(Formations.Parameter, 7);
        b.Host.Step();
        Assert.Equal(3f, b.Animator.GetFloat(Formations.Parameter));

        b.Host.Select(b.Drop, 10);
        b.Host.Step(5);
        Assert.Equal(10, b.Drop.Value);
        Assert.Equal(3f, b.Animator.GetFloat(Formations.Parameter));
        b.Host.Select(b.Drop, 11);
        b.Host.Step();
        Assert.Equal(3f, b.Animator.GetFloat(Formations.Parameter));
        Assert.Empty(b.Host.Errors);
    }

    [Fact]
    public void Picking_a_formation_glides_the_markers_eased_over_a_third_of_a_second_and_then_leaves_them_alone()
    {
        var b = Build();
        b.Host.Step();
        // The sheet opens in formation 0 without a glide; the markers keep their depth.
        var opening = FormationBoard.Arrangement(0, Pitch);
        for (int i = 0; i < 11; i++) Assert.Equal(opening[i], b.At(i));
        Assert.Equal(0.25f, b.Markers[5].Transform.Position.Z);

        var target = FormationBoard.Arrangement(3, Pitch);
        // The pick lands with the press on the entry; the click's release is the glide's second frame.
        b.Host.Select(b.Drop, 3);
        // A glide at constant speed would be a quarter of the way after a quarter of the time (5 of 20 frames); eased, it is much less.
        b.Host.Step(3);
        Assert.InRange(Progress(opening, target, b, marker: 4), 0.03f, 0.1f);
        b.Host.Step(5);
        Assert.InRange(Progress(opening, target, b, marker: 4), 0.49f, 0.51f);
        Assert.True(b.Glide.Gliding);

        b.Host.Step(11);
        Assert.False(b.Glide.Gliding);
        for (int i = 0; i < 11; i++) Assert.Equal(target[i], b.At(i));
        Assert.Equal(0.25f, b.Markers[5].Transform.Position.Z);

        // Hands off: a marker moved after the glide stays where it was put while the choice stands.
        var dropped = new Vector3(4, 5, 0.25f);
        b.Markers[7].Transform.Position = dropped;
        b.Host.StepSeconds(2);
        Assert.Equal(dropped, b.Markers[7].Transform.Position);

        // The next formation gathers it up from where it stands.
        b.Host.Select(b.Drop, 4);
        b.Host.Step(8);
        var next = FormationBoard.Arrangement(4, Pitch);
        var halfway = Vector2.Lerp(new Vector2(4, 5), next[7], 0.5f);
        Assert.InRange(Vector2.Distance(halfway, b.At(7)), 0, 0.05f);
        b.Host.StepSeconds(FormationBoard.GlideSeconds);
        Assert.Equal(next[7], b.At(7));
    }

    [Fact]
    public void A_board_at_rest_costs_a_comparison_a_frame()
    {
        var b = Build();
        b.Host.Select(b.Drop, 2);
        b.Host.StepSeconds(1);
        long version = b.Host.Scene.Version;
        b.Host.Step(30);
        // Nothing moved, so nothing was marked for redrawing.
        Assert.Equal(version, b.Host.Scene.Version);
        Assert.False(b.Glide.Gliding);
    }

    private static float Progress(Vector2[] from, Vector2[] to, Board b, int marker) =>
        Vector2.Distance(from[marker], b.At(marker)) / Vector2.Distance(from[marker], to[marker]);

    public static TheoryData<int> EveryFormation => new(Enumerable.Range(0, 10));

    [Theory]
    [MemberData(nameof(EveryFormation))]
    public void Each_arrangement_is_the_shape_its_name_says_with_the_goalkeeper_at_the_back(int formation)
    {
        var name = FormationBoard.Names[formation];
        var spots = FormationBoard.Arrangement(formation, Pitch);
        Assert.Equal(11, spots.Length);
        Assert.All(spots, p => Assert.True(Pitch.Contains(p), $"{name}: {p} is off the pitch"));

        // The goalkeeper is first, in the middle, and deepest by a clear gap.
        var keeper = spots[0];
        Assert.Equal(0, keeper.X, Near);
        var outfield = spots.Skip(1).OrderBy(p => p.Y).ToList();
        Assert.True(outfield[0].Y - keeper.Y >= 2f, $"{name}: the goalkeeper is not behind the defence");

        // From the back, the lines hold as many players as the name says, each line ahead of the last.
        int taken = 0;
        float lineTop = keeper.Y;
        foreach (int size in name.Split('-').Select(int.Parse))
        {
            var line = outfield.Skip(taken).Take(size).ToList();
            Assert.True(line.Min(p => p.Y) > lineTop, $"{name}: line {taken} overlaps the one behind it");
            Assert.Equal(line.Count, line.Select(p => p.X).Distinct().Count());
            lineTop = line.Max(p => p.Y);
            taken += size;
        }
        Assert.Equal(10, taken);

        // The cards never touch: side by side, name pills 2.3 units wide; one above the other, a card's height.
        for (int i = 0; i < 11; i++)
            for (int j = i + 1; j < 11; j++)
            {
                float dx = MathF.Abs(spots[i].X - spots[j].X), dy = MathF.Abs(spots[i].Y - spots[j].Y);
                Assert.False(dx < 2.3f && dy < 0.55f, $"{name}: the pills of markers {i} and {j} touch at {spots[i]} and {spots[j]}");
                Assert.False(dx < 1.5f && dy < 2f, $"{name}: markers {i} and {j} stand on each other at {spots[i]} and {spots[j]}");
            }
        Assert.All(spots, p => Assert.Contains(spots, q => MathF.Abs(q.X + p.X) < Near && MathF.Abs(q.Y - p.Y) < Near));

        // Each marker keeps its side: GK, CB, CB, RB, LB, DMF, CMF, RMF, LMF, AMF, CF.
        Assert.True(spots[1].X < 0 && spots[4].X < 0 && spots[8].X < 0, $"{name}: a left-sided player is on the right");
        Assert.True(spots[2].X > 0 && spots[3].X > 0 && spots[7].X > 0, $"{name}: a right-sided player is on the left");
    }
}
