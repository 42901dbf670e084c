/*
 * Checks the version numbers that tell which parts of a scene changed. Tree builds a small scene
 * with two roots and steps it once; each case then notes the scene's version, makes one change and
 * compares every object's SubtreeVersion with the noted number. A change to one object must leave
 * WholeVersion alone, while MarkChanged brings it level with Version.
 */
using System.Numerics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.Engine.Tests;

/// <summary>What the host reads to tell a kept layer from one to draw again.</summary>
public class ChangeTrackingTests
{
    private sealed class Tree
    {
        public Tree()
        {
            // The callback fills the properties while the scene is built, which is why they can
            // start as null!. The step afterwards gets first-frame work out of the way before a
            // test takes its first version.
            Host = new TestHost(scene =>
            {
                Stands = scene.CreateObject("Stands", null, Space.Screen);
                Turf = scene.CreateObject("Turf", Stands).AddComponent<Image>();
                // No parent is given, so Board is a second root beside Stands, and a change under
                // one must not show in the other.
                Board = scene.CreateObject("Board");
                Marker = scene.CreateObject("Marker", Board);
                Name = scene.CreateObject("Name", Marker).AddComponent<TextLabel>();
            });
            Host.Step();
        }

        public TestHost Host { get; }
        public SceneObject Stands { get; private set; } = null!;
        public Image Turf { get; private set; } = null!;
        public SceneObject Board { get; private set; } = null!;
        public SceneObject Marker { get; private set; } = null!;
        public TextLabel Name { get; private set; } = null!;

        /// <summary>Stands, Turf, Board, Marker, Name: '1' where the subtree moved past <paramref name="since"/>.</summary>
        public string Moved(long since) =>
            string.Concat(new[] { Stands, Turf.Owner, Board, Marker, Name.Owner }.Select(o => o.SubtreeVersion > since ? '1' : '0'));
    }

    [Fact]
    public void A_change_moves_its_object_and_every_one_above_it_and_nothing_beside_it()
    {
        var t = new Tree();
        // Digits follow the order Stands, Turf, Board, Marker, Name. Changing the name's text
        // gives "00111", as Marker and Board lie above it; scaling Stands gives "10000", as Turf
        // below it does not move.
        var cases = new (Action change, string moved)[]
        {
            (() => t.Name.Text = "Ana", "00111"),
            (() => t.Marker.Transform.LocalPosition = new Vector3(1, 2, 0), "00110"),
            (() => t.Turf.Tint = new RgbaF(0, 1, 0, 1), "11000"),
            (() => t.Marker.Hide(), "00110"),
            (() => t.Stands.Transform.LocalScale = new Vector2(2, 2), "10000"),
        };
        foreach (var (change, moved) in cases)
        {
            // Read again for every case, so changes made by earlier cases don't count.
            long before = t.Host.Scene.Version;
            long whole = t.Host.Scene.WholeVersion;
            change();
            Assert.Equal(moved, t.Moved(before));
            Assert.True(t.Host.Scene.Version > before);
            Assert.Equal(whole, t.Host.Scene.WholeVersion);
        }

        // Setting what is already there is no change; a change of no one object is a change of all.
        long now = t.Host.Scene.Version;
        t.Name.Text = "Ana";
        Assert.Equal(now, t.Host.Scene.Version);
        t.Host.Scene.MarkChanged();
        Assert.Equal(t.Host.Scene.Version, t.Host.Scene.WholeVersion);
    }
}
