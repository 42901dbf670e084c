/*
 * Moves markers and interface images with a simulated pointer and checks where they end up, in the
 * frame drawn as well as after release. Markers live in world units, so their tests pass pointer
 * positions through Screen, while images are placed directly in canvas points. Two marker tests
 * put DrawnPositions in the renderer's place to catch the position at drawing time. A drag is a
 * run of Pointer calls with held true, ended by one with held false.
 */
using System.Numerics;
using Kelvora.App.Sheet;
using Kelvora.Engine.Input;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>Dragging markers with the mouse, and placing interface images.</summary>
public class MovingPlayersTests
{
    /// <summary>
    /// Reaches from x = -5 to 5 and from y = -8.4 to 6, the limits that the clamping test runs
    /// into.
    /// </summary>
    private static readonly WorldRect Pitch = new(-5, -8.4f, 10, 14.4f);

    /// <summary>Where an object stood each time the scene was drawn.</summary>
    private sealed class DrawnPositions(Func<Vector3> read) : IRenderer
    {
        public Vector3 Last { get; private set; }
        /// <summary>
        /// The position is read during drawing, not when the test asks for it, so a marker moved
        /// only after the draw would show up as one frame late.
        /// </summary>
        public void Render(Scene scene) => Last = read();
        public void Present() { }
    }

    private static Vector2 Screen(TestHost host, float x, float y) => host.Scene.Camera.WorldToScreen(new Vector2(x, y));

    [Fact]
    public void A_marker_keeps_its_grab_offset_and_depth_and_is_drawn_under_the_pointer_in_the_same_frame()
    {
        SceneObject marker = null!;
        var host = new TestHost(scene =>
        {
            var board = scene.CreateObject("board");
            marker = scene.CreateObject("marker", board);
            // The depth of 0.7 differs from the 0 a plain 2D position would give, so losing it
            // during the drag would be noticed.
            marker.Transform.LocalPosition = new Vector3(1, 2, 0.7f);
            var shirt = scene.CreateObject("shirt", marker);
            shirt.Transform.Size = new Vector2(1.2f, 1.2f);
            shirt.AddComponent<Image>();
            marker.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1.2f);
            FormationUi.Draggable(marker, Pitch);
        });
        var drawn = new DrawnPositions(() => marker.Transform.LocalPosition);
        // Replaced before the first step, so each frame that the test runs is recorded.
        host.Runtime.Renderer = drawn;
        host.Step();

        // Grabbed 0.3 units right of its position, through the shirt image on it.
        host.Pointer(Screen(host, 1.3f, 2), held: true);
        // Pressing alone must not move the marker; otherwise it would jump to the pointer by the
        // 0.3 units of the grab.
        Assert.Equal(new Vector3(1, 2, 0.7f), marker.Transform.LocalPosition);
        foreach (var (x, y) in new[] { (1.5f, 1.8f), (2.3f, 0f), (3.3f, -1f) })
        {
            host.Pointer(Screen(host, x, y), held: true);
            // The grab offset is purely horizontal: with the pointer at (1.5, 1.8) the marker is
            // drawn at (1.2, 1.8).
            var expected = new Vector3(x - 0.3f, y, 0.7f);
            Assert.Equal(expected.X, drawn.Last.X, 1e-4f);
            Assert.Equal(expected.Y, drawn.Last.Y, 1e-4f);
            Assert.Equal(0.7f, drawn.Last.Z);
        }

        // Released, it stays; the pointer moves on alone.
        host.Pointer(Screen(host, 3.3f, -1), held: false);
        host.Pointer(Screen(host, -2, -2), held: false);
        // The last held position was x = 3.3, which less the offset of 0.3 leaves the marker at 3,
        // although the pointer has since gone to (-2, -2).
        Assert.Equal(3f, marker.Transform.LocalPosition.X, 1e-4f);
        Assert.Equal(-1f, marker.Transform.LocalPosition.Y, 1e-4f);
        Assert.False(marker.GetComponent<MovePlayer>()!.Dragging);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_marker_dragged_past_the_pitch_stops_at_its_edge_and_comes_back_under_the_pointer()
    {
        SceneObject marker = null!;
        var host = new TestHost(scene =>
        {
            marker = scene.CreateObject("marker");
            marker.AddComponent<BoxCollider2D>();
            FormationUi.Draggable(marker, Pitch);
        });
        var drawn = new DrawnPositions(() => marker.Transform.Position);
        host.Runtime.Renderer = drawn;
        host.Step();

        host.Pointer(Screen(host, 0.2f, 0), held: true);
        host.Pointer(Screen(host, 7, 9), held: true);
        // Less the offset of 0.2 the pointer asks for (6.8, 9), and each axis is limited on its
        // own to the pitch's upper corner.
        Assert.Equal(new Vector3(5, 6, 0), drawn.Last);
        host.Pointer(Screen(host, -9, -12), held: true);
        Assert.Equal(new Vector3(-5, -8.4f, 0), drawn.Last);

        // The offset survives the time spent at the edge: the pointer at 1.2 puts the marker back
        // at 1. Had the offset been taken anew at the edge, the marker would lag behind the
        // pointer.
        host.Pointer(Screen(host, 1.2f, 1), held: true);
        Assert.Equal(1f, drawn.Last.X, 1e-4f);
        Assert.Equal(1f, drawn.Last.Y, 1e-4f);
        host.Pointer(Screen(host, 1.2f, 1), held: false);
    }

    [Fact]
    public void A_marker_taken_in_hand_during_a_glide_leaves_the_glide()
    {
        List<SceneObject> markers = null!;
        Dropdown picker = null!;
        FormationBoard board = null!;
        var host = new TestHost(scene =>
        {
            // The order of this list matters: marker i takes place i of a formation's arrangement,
            // which the checks on markers 9 and 10 rely on.
            markers = Enumerable.Range(0, 11).Select(i => scene.CreateObject($"marker{i}")).ToList();
            foreach (var m in markers)
            {
                m.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1.2f);
                FormationUi.Draggable(m, Pitch);
            }
            var boardObject = scene.CreateObject("board");
            var formations = FormationUi.Board(boardObject, markers, Pitch);
            // FormationUi.Board returns what the picker needs, so the board itself is fetched from
            // the animator on its object, to ask whether it is gliding.
            board = (FormationBoard)boardObject.GetComponent<Animator>()!.Animation!;
            var panel = new Fixture(scene).Object("panel");
            picker = FormationUi.FormationPicker(panel, 40, 40, 400, 100, formations);
        });
        host.Step();
        var striker = FormationBoard.Arrangement(0, Pitch)[10];
        Assert.Equal(striker, new Vector2(markers[10].Transform.Position.X, markers[10].Transform.Position.Y));

        host.Select(picker, 2);
        host.Step();
        // Taken one step into the glide, so the marker is held wherever it has got to by then.
        // Pressing exactly there makes the grab offset practically zero.
        var grabbed = markers[10].Transform.Position;
        var grab = Screen(host, grabbed.X, grabbed.Y);
        host.Pointer(grab, held: true);
        // Still in the glide: the others move on, the one in hand stays under the pointer.
        host.Step(5);
        Assert.True(board.Gliding);
        Assert.Equal(grabbed, markers[10].Transform.Position);
        // Gives the glide time to finish while the marker is still held, so that the later checks
        // see where everything comes to rest.
        host.StepSeconds(1);
        host.Pointer(grab + new Vector2(0, 100), held: true);
        host.Pointer(grab + new Vector2(0, 100), held: false);
        Assert.Equal(grabbed.X, markers[10].Transform.Position.X, 1e-3f);
        // Canvas y grows downwards and world y upwards, so 100 canvas points down are one world
        // unit less here.
        Assert.Equal(grabbed.Y - 1, markers[10].Transform.Position.Y, 1e-3f);

        // The others carried on into the new formation.
        var target = FormationBoard.Arrangement(2, Pitch);
        Assert.Equal(target[9], new Vector2(markers[9].Transform.Position.X, markers[9].Transform.Position.Y));
    }

    [Fact]
    public void A_placed_image_puts_its_pivot_under_the_pointer_with_no_grab_offset_and_stays_on_the_canvas()
    {
        Image crest = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            crest = f.Image("crest");
            FormationUi.Placeable(crest);
        });
        host.Step();
        var rect = crest.Transform.CanvasRect;
        Assert.Equal(new Vector2(100, 40), new Vector2(crest.Transform.Position.X, crest.Transform.Position.Y));

        // Grabbed 10 points in from the corner, well away from the pivot, so a kept grab offset
        // would show in the next position.
        host.Pointer(new Vector2(rect.X + 10, rect.Y + 10), held: true);
        host.Pointer(new Vector2(rect.X + 160, rect.Y + 90), held: true);
        Assert.Equal(new Vector3(rect.X + 160, rect.Y + 90, 0), crest.Transform.Position);
        host.Pointer(new Vector2(700, 1500), held: true);
        Assert.Equal(new Vector3(700, 1500, 0), crest.Transform.Position);
        // Past the corner, the whole crest stays on the canvas.
        host.Pointer(new Vector2(-300, 2500), held: true);
        // The limits are half the crest's size from the edges, as its pivot is at its centre: x
        // cannot go below half the width, nor y above the canvas height of 1920 less half the
        // height.
        Assert.Equal(new Vector3(rect.Width / 2, 1920 - rect.Height / 2, 0), crest.Transform.Position);
        host.Pointer(new Vector2(-300, 2500), held: false);

        // Released, the next pointer movement leaves it where it is.
        host.Pointer(new Vector2(400, 400), held: false);
        Assert.Equal(new Vector3(rect.Width / 2, 1920 - rect.Height / 2, 0), crest.Transform.Position);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void An_image_dragged_without_an_image_on_its_object_logs_and_stays()
    {
        SceneObject picture = null!;
        var host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            var view = f.Widget<PictureView>("picture");
            picture = view.Owner;
            // The object carries a PictureView but no Image, so the drag reaches Move without the
            // component it works on; the error is logged and the position left alone.
            picture.AddComponent<Move>();
        });
        host.Step();
        var start = picture.Transform.Position;
        var centre = picture.Transform.CanvasRect.Center;
        host.Pointer(centre, held: true);
        host.Pointer(centre + new Vector2(30, 30), held: true);
        Assert.Equal(start, picture.Transform.Position);
        Assert.Contains(host.Errors, e => e.Contains("Move.OnDrag") && e.Contains("picture"));
    }
}
