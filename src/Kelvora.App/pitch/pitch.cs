using Kelvora.App.Common;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Pitch;

/// <summary>
/// The grass under the sheet: nine designs, one button each. The chosen design is applied
/// again every frame, so what is shown always follows the choice. Each sheet opens on design 1.
/// </summary>
public sealed class pitch : Component
{
    public SceneObject? Terrain1;
    public SceneObject? Terrain2;
    public SceneObject? Terrain3;
    public SceneObject? Terrain4;
    public SceneObject? Terrain5;
    public SceneObject? Terrain6;
    public SceneObject? Terrain7;
    public SceneObject? Terrain8;
    public SceneObject? Terrain9;

    /// <summary>The chosen design, 0 for Terrain1 up to 8 for Terrain9.</summary>
    private int index;

    // The others are hidden by the first frame.
    protected override void OnStart() => Terrain1!.Show();

    protected override void OnFrame() => Choose(index);

    public void pitch_1() => Choose(0);
    public void pitch_2() => Choose(1);
    public void pitch_3() => Choose(2);
    public void pitch_4() => Choose(3);
    public void pitch_5() => Choose(4);
    public void pitch_6() => Choose(5);
    public void pitch_7() => Choose(6);
    public void pitch_8() => Choose(7);
    public void pitch_9() => Choose(8);

    private void Choose(int design)
    {
        index = design;
        ExclusiveShow.Only(design, Terrain1, Terrain2, Terrain3, Terrain4, Terrain5, Terrain6, Terrain7, Terrain8, Terrain9);
    }
}
