using Kelvora.Engine.Scenes;

namespace Kelvora.Engine.Platform;

/// <summary>Draws the scene into the canvas and shows it: the host's part of the frame.</summary>
public interface IRenderer
{
    /// <summary>Draws the scene into the canvas (phase 7 of the frame).</summary>
    void Render(Scene scene);

    /// <summary>Shows the canvas in the window (phase 9, before a scene change).</summary>
    void Present();
}

/// <summary>Draws nothing: the headless runtime's renderer.</summary>
public sealed class NoRenderer : IRenderer
{
    public void Render(Scene scene) { }
    public void Present() { }
}
