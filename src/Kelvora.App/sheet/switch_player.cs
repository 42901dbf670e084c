using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>Puts the sprites of a list on an image in turn, one a press, starting with the first.</summary>
public sealed class switch_player : Component
{
    public Image? img;
    public List<Sprite?> sprite1 = new();

    /// <summary>Scene data only: nothing uses it.</summary>
    public Sprite? sprite2;

    /// <summary>Presses so far.</summary>
    private int imgindex;

    public void switch_Player()
    {
        if (sprite1.Count == 0) return;
        imgindex++;
        img!.Sprite = sprite1[(imgindex - 1) % sprite1.Count];
    }

    /// <summary>Bound in the scene, and does nothing.</summary>
    public void switch_Player1() { }
}
