/*
 * Plays touches and mouse drags into small scenes, one frame at a time, and checks where the
 * dragged objects stand after each gesture. Add runs inside the build callback that Host passes to
 * the test host, so the pieces exist before the first frame. Touches converts world points with
 * the scene's camera and runs one frame, and Drag strings such frames into a complete gesture. A
 * fresh host keeps scenes apart between tests, but the static lock outlives a host, so a test that
 * sets it must put it back.
 */
using System.Numerics;
using Kelvora.App.Sheet;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>
/// Objects dragged by the first finger that snap onto their target or go back. Every test of
/// <see cref="Move_position"/> lives in this class: <see cref="Move_position.locked"/> is shared.
/// </summary>
public class MovePositionTests
{
    private sealed class Piece
    {
        public SceneObject Object = null!;
        public Move_position Move = null!;
        /// <summary>
        /// Read from the transform at each call, so a piece captured while the scene was built
        /// reports its place after the latest frame.
        /// </summary>
        public Vector3 Position => Object.Transform.Position;
    }

    /// <summary>A piece standing at <paramref name="start"/> (depth 0.7), with a collider of radius 0.5 and its target.</summary>
    private static Piece Add(Scene scene, string name, Vector2 start, Vector2? target)
    {
        var piece = new Piece { Object = scene.CreateObject(name) };
        piece.Object.Transform.Position = new Vector3(start, 0.7f);
        piece.Object.AddComponent<CircleCollider2D>().Radius = 0.5f;
        piece.Move = piece.Object.AddComponent<Move_position>();
        if (target is { } t)
        {
            // The target is a bare position without a collider, so a touch over it cannot hit it
            // instead of the piece.
            var spot = scene.CreateObject(name + " target");
            spot.Transform.Position = new Vector3(t, 0);
            piece.Move.move_player = spot.Transform;
        }
        return piece;
    }

    private static TestHost Host(Action<Scene> build)
    {
        var host = new TestHost(build);
        // One frame passes without a touch, so the scene is already running when the first gesture
        // begins.
        host.Step();
        return host;
    }

    /// <summary>One frame with these touches, world points turned into canvas points.</summary>
    private static void Touches(TestHost host, params (int finger, float x, float y, TouchPhase phase)[] touches)
    {
        var camera = host.Scene.Camera;
        var list = touches.Select(t => new Touch(t.finger, camera.WorldToScreen(new Vector2(t.x, t.y)), t.phase)).ToList();
        // The input has to be in place before RunFrame, because that frame is the one that reacts
        // to it.
        host.Runtime.Input.SetFrame(Vector2.Zero, false, 0, list);
        host.Runtime.RunFrame(TestHost.Frame);
    }

    /// <summary>The first finger goes down at <paramref name="from"/>, slides in small steps to <paramref name="to"/> and lifts.</summary>
    private static void Drag(TestHost host, Vector2 from, Vector2 to)
    {
        Touches(host, (0, from.X, from.Y, TouchPhase.Began));
        // Steps of at most 0.1 units are well under the collider radius of 0.5, so the finger is
        // still over the piece when the next frame looks for it; one long jump would leave the
        // piece behind. From (-3, -5) to (2.2, 0.1) is about 7.28 units, so 73 steps. Equal points
        // give no steps, and the division below is never reached.
        int steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.1f);
        for (int i = 1; i <= steps; i++)
        {
            // The cast avoids integer division, which would hold the finger at the start until the
            // last step. At i = steps the fraction is 1, so the slide ends on the drop point.
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Touches(host, (0, p.X, p.Y, TouchPhase.Moved));
        }
        Touches(host, (0, to.X, to.Y, TouchPhase.Ended));
    }

    /// <summary>
    /// Against the target (2, 0), the first drop is off by 0.4 and 0.5 and still snaps. The other
    /// two each miss on one axis alone, by 0.6 in x and by 0.51 in y, which is enough to send the
    /// piece back.
    /// </summary>
    [Theory]
    [InlineData(2.4f, -0.5f, true)]
    [InlineData(2.6f, 0f, false)]
    [InlineData(2f, 0.51f, false)]
    public void Dropped_within_half_a_unit_of_its_target_on_both_axes_it_snaps_else_it_goes_back(float x, float y, bool snaps)
    {
        Piece piece = null!;
        var host = Host(scene => piece = Add(scene, "armband", new Vector2(-2, -3), target: new Vector2(2, 0)));

        // Grabbed a quarter unit right of and above its centre: the offset holds, the depth becomes 0.
        Touches(host, (0, -1.75f, -2.75f, TouchPhase.Began));
        // The finger moves 0.125 to the right, so the piece goes from x = -2 to -1.875 and the gap
        // of 0.25 to the finger remains.
        Touches(host, (0, -1.625f, -2.75f, TouchPhase.Moved));
        Assert.Equal(new Vector3(-1.875f, -3, 0), piece.Position);
        // Drag starts with a new Began where the finger already is, which records the same offset
        // of 0.25 on both axes. The finger therefore ends 0.25 beyond the wanted drop point: for x
        // = 2.4 it lifts at 2.65.
        Drag(host, new Vector2(-1.625f, -2.75f), new Vector2(x + 0.25f, y + 0.25f));

        // Going back restores x and y but not the depth of 0.7 the piece was created with; both
        // outcomes end at depth 0.
        var expected = snaps ? new Vector3(2, 0, 0) : new Vector3(-2, -3, 0);
        Assert.Equal(expected.X, piece.Position.X, 1e-4f);
        Assert.Equal(expected.Y, piece.Position.Y, 1e-4f);
        Assert.Equal(0f, piece.Position.Z);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_touch_end_settles_every_piece_onto_its_target_or_back_to_its_start()
    {
        Piece first = null!, second = null!;
        var host = Host(scene =>
        {
            first = Add(scene, "first", new Vector2(-3, -5), target: new Vector2(2, 0));
            second = Add(scene, "second", new Vector2(3, -5), target: new Vector2(-2, 0));
        });
        Drag(host, new Vector2(-3, -5), new Vector2(2.2f, 0.1f));
        Assert.Equal(new Vector3(2, 0, 0), first.Position);
        // This piece was never touched, yet its depth went from 0.7 to 0: the end of the other
        // piece's drag settled it too.
        Assert.Equal(new Vector3(3, -5, 0), second.Position);

        Drag(host, new Vector2(3, -5), new Vector2(4, 4));
        // The first piece is settled again by this touch end and stays, because it already lies on
        // its target.
        Assert.Equal(new Vector3(2, 0, 0), first.Position);
        Assert.Equal(new Vector3(3, -5, 0), second.Position);
    }

    [Fact]
    public void Only_the_first_finger_counts_and_only_a_touch_that_begins_on_a_piece_records_its_offset()
    {
        Piece piece = null!, other = null!;
        var host = Host(scene =>
        {
            piece = Add(scene, "piece", new Vector2(0, 0), target: new Vector2(4, 4));
            other = Add(scene, "other", new Vector2(-3, 0), target: new Vector2(-4, 4));
        });

        // A second finger on the piece does nothing, nor does its lifting.
        Touches(host, (0, 3, -6, TouchPhase.Stationary), (1, 0.1f, 0, TouchPhase.Began));
        Touches(host, (0, 3, -6, TouchPhase.Stationary), (1, 0.3f, 0, TouchPhase.Moved));
        Touches(host, (0, 3, -6, TouchPhase.Stationary), (1, 0.3f, 0, TouchPhase.Ended));
        // The depth is still 0.7, which shows that the lifting of the second finger did not settle
        // the piece either, since settling would make it 0.
        Assert.Equal(new Vector3(0, 0, 0.7f), piece.Position);

        // A touch that begins on the other piece, then slides onto this one, carries this one by its centre:
        // the offset it never recorded is (0, 0).
        Touches(host, (0, -3.2f, 0, TouchPhase.Began));
        // The finger lands about 0.32 units from this piece's centre, inside its radius of 0.5,
        // and far outside the other piece's collider.
        Touches(host, (0, 0.3f, 0.1f, TouchPhase.Moved));
        Assert.Equal(new Vector3(0.3f, 0.1f, 0), piece.Position);
        Assert.Equal(new Vector3(-3, 0, 0.7f), other.Position);
        // Off every collider, moving does nothing.
        Touches(host, (0, 2, 2, TouchPhase.Moved));
        Assert.Equal(new Vector3(0.3f, 0.1f, 0), piece.Position);
        Touches(host, (0, 2, 2, TouchPhase.Ended));
        Assert.Equal(new Vector3(0, 0, 0), piece.Position);
        // The other piece keeps its x and y, and only the change of depth to 0 shows that the
        // touch end settled it.
        Assert.Equal(new Vector3(-3, 0, 0), other.Position);
    }

    [Fact]
    public void While_locked_no_piece_reacts_to_touches()
    {
        Piece piece = null!;
        var host = Host(scene => piece = Add(scene, "piece", new Vector2(0, 0), target: new Vector2(4, 4)));
        Move_position.locked = true;
        // The lock is static, so it has to be released even when the assertion fails; otherwise
        // later tests would find their pieces unresponsive.
        try
        {
            Drag(host, new Vector2(0, 0), new Vector2(1, 1));
            Assert.Equal(new Vector3(0, 0, 0.7f), piece.Position);
        }
        finally
        {
            Move_position.locked = false;
        }
        // The same drag without the lock proves the gesture itself works: the drop at (1, 1) is
        // far from the target (4, 4), so the piece returns, now at depth 0.
        Drag(host, new Vector2(0, 0), new Vector2(1, 1));
        Assert.Equal(new Vector3(0, 0, 0), piece.Position);
    }

    [Fact]
    public void A_piece_without_a_target_is_dragged_but_neither_snaps_nor_goes_back_and_the_error_is_logged()
    {
        Piece piece = null!;
        var host = Host(scene => piece = Add(scene, "sticker", new Vector2(0, 0), target: null));
        Drag(host, new Vector2(0, 0), new Vector2(1, 1));
        Assert.Equal(1f, piece.Position.X, 1e-4f);
        Assert.Equal(1f, piece.Position.Y, 1e-4f);
        // The error is collected by the host instead of breaking off the test, so the position can
        // still be checked; its text names both the method and the object.
        Assert.Contains(host.Errors, e => e.Contains("Move_position.OnFrame") && e.Contains("sticker"));
    }

    [Fact]
    public void The_captain_armband_snaps_beside_its_marker_by_mouse_and_otherwise_goes_back_to_the_bench()
    {
        SceneObject captain = null!;
        Move_position armband = null!;
        var bench = new Vector2(4.4f, -8f);
        var host = Host(scene =>
        {
            var board = scene.CreateObject("board");
            captain = scene.CreateObject("captain", board);
            captain.Transform.Position = new Vector3(-1, 1, 0);
            captain.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 1.2f);
            FormationUi.Draggable(captain, new WorldRect(-5, -8.4f, 10, 14.4f));
            armband = FormationUi.CaptainArmband(board, captain, spot: new Vector2(0.6f, 0.5f), bench);
        });
        var camera = host.Scene.Camera;
        void MouseDrag(Vector2 from, Vector2 to)
        {
            // The press falls on the armband's centre, so there is no grab offset and the armband
            // is dropped where the pointer is released.
            host.Pointer(camera.WorldToScreen(from), held: true);
            for (int i = 1; i <= 40; i++) host.Pointer(camera.WorldToScreen(Vector2.Lerp(from, to, i / 40f)), held: true);
            host.Pointer(camera.WorldToScreen(to), held: false);
        }
        Vector2 Armband() => new(armband.Transform.Position.X, armband.Transform.Position.Y);

        MouseDrag(bench, new Vector2(-0.2f, 1.3f));
        // The spot is relative to the captain: (-1, 1) plus (0.6, 0.5) gives (-0.4, 1.5). The drop
        // at (-0.2, 1.3) is 0.2 off on both axes, within reach of the snap.
        Assert.InRange(Vector2.Distance(new Vector2(-0.4f, 1.5f), Armband()), 0, 1e-4f);
        MouseDrag(Armband(), new Vector2(3, 3));
        Assert.Equal(bench, Armband());
        Assert.Empty(host.Errors);
    }
}
