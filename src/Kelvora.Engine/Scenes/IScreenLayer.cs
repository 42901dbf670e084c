using Kelvora.Engine.Input;

namespace Kelvora.Engine.Scenes;

/// <summary>
/// Something over the whole canvas that lives outside every scene and runs on real time: an
/// advert. The runtime updates its layers each frame after the posted callbacks and before
/// the widgets see the input; a layer that covers the screen takes that frame's input.
/// </summary>
public interface IScreenLayer
{
    /// <summary>
    /// Advances by <paramref name="realSeconds"/> (unscaled: it runs while the scene clock is
    /// paused) and reads the frame's pointer. Returns whether it covers the screen; then the
    /// scene gets no pointer, touches, wheel or keys this frame.
    /// </summary>
    bool Update(float realSeconds, InputState input);
}
