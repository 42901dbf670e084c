using System.Numerics;
using Kelvora.App.Scenes;

namespace Kelvora.Desktop.Tests;

/// <summary>The board in the real window, driven by the real mouse.</summary>
public class FormationWindowTests
{
    [WindowFact]
    public void Dragging_a_marker_with_the_mouse_draws_it_at_the_drop_point()
    {
        // The board's camera: world (0, 0) at the canvas centre, 100 canvas pixels a unit.
        static Vector2 Canvas(Vector2 world) => new(540 + world.X * 100, 960 - world.Y * 100);
        // The shirts are white; the grey pitch and its lines are not white in a 60 px square.
        static bool Shirt((byte r, byte g, byte b) c) => c.r > 200 && c.g > 200 && c.b > 200;
        static float ShirtAround(Screenshot s, Vector2 p) =>
            s.Count(p.X - 30, p.Y - 30, 60, 60, Shirt) / (float)s.Count(p.X - 30, p.Y - 30, 60, 60, _ => true);
        // Player 7's shirt (the CMF of the opening 4-4-2), dropped on open pitch on the left wing, above the edit panel.
        var shirt = Canvas(SheetMarkers.Opening[6] + new Vector2(0, 0.22f));
        var drop = Canvas(new Vector2(-3.6f, 2.3f));

        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        app.WaitFor(s => ShirtAround(s, drop) < 0.05f && ShirtAround(s, shirt) > 0.5f, "the sheet with player 7 in midfield");

        app.Drag(shirt.X, shirt.Y, drop.X, drop.Y, steps: 20);
        var after = app.WaitFor(s => ShirtAround(s, drop) > 0.5f, "player 7's shirt drawn at the drop point");
        // The halfway line runs through where the shirt was: some white stays, far less than a shirt.
        Assert.True(ShirtAround(after, shirt) < 0.25f, "no shirt left where it was");
    }
}
