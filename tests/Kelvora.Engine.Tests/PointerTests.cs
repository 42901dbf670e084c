/*
 * Checks the path from pointer input to objects: camera mapping, picking of colliders, touch
 * phases, dragging, and the transforms that picking relies on. World objects use units with y
 * upwards, the canvas uses pixels with y downwards, and the camera converts between them. Tests
 * either drive the host with Click and Pointer, or feed the runtime's Input directly, and then
 * compare what was recorded.
 */
using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.Engine.Tests;

public class PointerTests
{
    /// <summary>
    /// Handles three kinds of pointer event in one list, so a test sees their order and also those
    /// that should not have come.
    /// </summary>
    private sealed class PressLog : Component, IPointerPressHandler, IPointerReleaseHandler, IDragHandler
    {
        public List<string> Events { get; } = new();
        public void OnPointerPressed() => Events.Add("press");
        public void OnPointerReleased() => Events.Add("release");
        public void OnDrag(Vector2 pointer) => Events.Add($"drag {pointer.X},{pointer.Y}");
    }

    [Fact]
    public void Camera_maps_the_canvas_centre_to_the_world_origin_at_100_pixels_a_unit()
    {
        var host = new TestHost(scene => { });
        var camera = host.Scene.Camera;
        Assert.Equal(Vector2.Zero, camera.ScreenToWorld(new Vector2(540, 960)));
        // 740 is 200 pixels right of the centre at 540, so x is 2; 860 is 100 pixels above 960, so
        // y is 1.
        Assert.Equal(new Vector2(2, 1), camera.ScreenToWorld(new Vector2(740, 860)));
        Assert.Equal(new Vector2(740, 860), camera.WorldToScreen(new Vector2(2, 1)));
    }

    [Fact]
    public void Press_and_release_reach_the_topmost_collider_unless_a_widget_covers_it()
    {
        PressLog lower = null!, upper = null!;
        SceneObject panel = null!;
        var host = new TestHost(scene =>
        {
            var a = scene.CreateObject("lower");
            a.AddComponent<CircleCollider2D>().Radius = 1;
            lower = a.AddComponent<PressLog>();
            var b = scene.CreateObject("upper");
            b.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            b.AddComponent<BoxCollider2D>();
            upper = b.AddComponent<PressLog>();
            panel = scene.CreateObject("panel", null, Space.Screen);
            panel.Transform.LocalPosition = new Vector3(540, 960, 0);
            panel.Transform.Size = new Vector2(400, 400);
            panel.AddComponent<Image>();
            panel.Hide();
        });
        // World (0.4, 0) is canvas (580, 960). It lies within both colliders, and the upper
        // object, created later at the same depth, takes the click.
        var overlap = host.Scene.Camera.WorldToScreen(new Vector2(0.4f, 0));
        host.Click(overlap);
        Assert.Equal(new[] { "press", "release" }, upper.Events);
        Assert.Empty(lower.Events);
        Assert.Same(upper.Owner, Physics2D.OverlapPoint(host.Scene, new Vector2(0.4f, 0))!.Owner);
        // At -0.6 the point is still inside the circle of radius 1 but left of the box, so the
        // lower object is found.
        Assert.Same(lower.Owner, Physics2D.OverlapPoint(host.Scene, new Vector2(-0.6f, 0))!.Owner);

        // The panel spans 340 to 740 across and 760 to 1160 down, which covers the click point. It
        // has an image but no press handler, yet it still keeps the click from the world, so the
        // count stays at 2.
        panel.Show();
        host.Click(overlap);
        Assert.Equal(2, upper.Events.Count);
    }

    [Fact]
    public void The_mouse_acts_as_the_first_touch_through_its_phases()
    {
        var host = new TestHost(scene => { });
        var phases = new List<TouchPhase>();
        // Feeds one frame of mouse state and records the phase of each touch it yields. A frame
        // without a touch adds nothing, so six frames give four phases: the first and last are
        // idle.
        void Frame(Vector2 p, bool held)
        {
            host.Runtime.Input.SetFrame(p, held);
            for (int i = 0; i < host.Runtime.Input.TouchCount; i++) phases.Add(host.Runtime.Input.GetTouch(i).Phase);
        }
        Frame(new Vector2(1, 1), false);
        Frame(new Vector2(1, 1), true);
        Frame(new Vector2(1, 1), true);
        Frame(new Vector2(5, 1), true);
        Frame(new Vector2(5, 1), false);
        Frame(new Vector2(5, 1), false);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void Dragging_an_interface_image_tells_its_drag_handler_where_the_pointer_is()
    {
        PressLog log = null!;
        var host = new TestHost(scene =>
        {
            var img = scene.CreateObject("crest", null, Space.Screen);
            img.Transform.LocalPosition = new Vector3(100, 100, 0);
            img.Transform.Size = new Vector2(100, 100);
            img.AddComponent<Image>();
            log = img.AddComponent<PressLog>();
        });
        // The image covers 50 to 150 both ways. Pressing without moving is no drag; moving to
        // (300, 250) is one, even though the pointer has left the image. Neither the release nor
        // the later move with the button up adds an event.
        host.Pointer(new Vector2(100, 100), true);
        host.Pointer(new Vector2(300, 250), true);
        host.Pointer(new Vector2(300, 250), false);
        host.Pointer(new Vector2(400, 400), false);
        Assert.Equal(new[] { "drag 300,250" }, log.Events);
    }

    [Fact]
    public void World_position_and_canvas_rectangle_follow_the_parents()
    {
        var host = new TestHost(scene =>
        {
            var parent = scene.CreateObject("parent");
            parent.Transform.LocalPosition = new Vector3(1, 2, 0);
            parent.Transform.LocalScale = new Vector2(2, 2);
            var child = scene.CreateObject("child", parent);
            child.Transform.LocalPosition = new Vector3(0.5f, 0, 3);
            child.Transform.Size = new Vector2(1, 1);
        });
        var child = host.Scene.Find("child")!.Transform;
        // The parent's scale applies to the child's offset before the parent's position is added:
        // x is 1 + 0.5 * 2 = 2. Depth is added without scaling.
        Assert.Equal(new Vector3(2, 2, 3), child.Position);
        // The child's size of 1 doubles to 2 units, or 200 pixels. World (2, 2) is canvas (740,
        // 760), and the rectangle is centred there, so its corner is (640, 660).
        Assert.Equal(new CanvasRect(640, 660, 200, 200), child.CanvasRect);
        // Setting the world position works backwards through the parent: x becomes (3 - 1) / 2 =
        // 1.
        child.Position = new Vector3(3, 2, 0);
        Assert.Equal(new Vector3(1, 0, -0), child.LocalPosition);
    }
}
