using Kelvora.Engine.Scenes;

namespace Kelvora.App.Sheet;

/// <summary>Shows or hides a set of rating objects together.</summary>
public sealed class Rating_Player : Component
{
    public List<SceneObject?> rating = new();

    public void activate()
    {
        foreach (var entry in rating) entry!.Show();
    }

    public void close()
    {
        foreach (var entry in rating) entry!.Hide();
    }
}
