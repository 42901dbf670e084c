using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// Links the formation dropdown to the board's animator: the entry picked (0 to 9) becomes the
/// animator's "Formation" parameter, set again every frame.
/// </summary>
public sealed class Formations : Component
{
    public const string Parameter = "Formation";
    private const int Count = 10;

    public Dropdown? drop;
    private Animator? formation;
    private int index;

    /// <summary>Bound to the dropdown's change; reads the dropdown itself, not the value it is told.</summary>
    public void DropDown(int value) => index = drop!.Value;

    protected override void OnStart() => formation = Owner.GetComponent<Animator>();

    // An entry past the ten formations leaves the parameter at the last formation picked.
    protected override void OnFrame()
    {
        if (index is >= 0 and < Count) formation!.SetFloat(Parameter, index);
    }
}
