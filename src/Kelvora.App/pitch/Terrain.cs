using Kelvora.App.Common;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Pitch;

/// <summary>
/// Six designs stepped through with next and previous, which stop at the ends. Presses only
/// move the index; each frame shows the design it stands for and then pulls it back into range.
/// </summary>
public sealed class Terrain : Component
{
    public SceneObject? Terrain1;
    public SceneObject? Terrain2;
    public SceneObject? Terrain3;
    public SceneObject? Terrain4;
    public SceneObject? Terrain5;
    public SceneObject? Terrain6;

    /// <summary>The chosen design, 0 for Terrain1 up to 5 for Terrain6; a press can push it one past either end until the frame.</summary>
    private int index;

    // The others are hidden by the first frame.
    protected override void OnStart() => Terrain1!.Show();

    protected override void OnFrame()
    {
        // 0 is change_2 and 1 is change_1: those two show the first and the second design.
        if (index is >= 0 and <= 5) ShowDesign(index + 1);
        index = Math.Clamp(index, 0, 5);
    }

    public void change_design() => index++;

    public void prev_design() => index--;

    // The first two are swapped: change_1 shows the second design and change_2 the first.
    public void change_1() => ShowDesign(2);
    public void change_2() => ShowDesign(1);
    public void change_3() => ShowDesign(3);
    public void change_4() => ShowDesign(4);
    public void change_5() => ShowDesign(5);
    public void change_6() => ShowDesign(6);

    /// <summary>Shows design <paramref name="design"/> (1 to 6) and hides the other five; the index stays.</summary>
    private void ShowDesign(int design) => ExclusiveShow.Only(design - 1, Terrain1, Terrain2, Terrain3, Terrain4, Terrain5, Terrain6);
}
