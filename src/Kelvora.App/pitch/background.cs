using Kelvora.Engine.Scenes;

namespace Kelvora.App.Pitch;

/// <summary>Writes a line to the debug log for each of its objects; it changes nothing on the sheet.</summary>
public sealed class background : Component
{
    /// <summary>Only the count is read.</summary>
    public SceneObject?[] background_array = [];

    public void background_image()
    {
        for (int i = 0; i < background_array.Length; i++) Log.Info("Background 1");
    }
}
