using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>A name-and-number preview: opens as "Player" and "7", then mirrors its inputs when told to.</summary>
public sealed class Edit : Component
{
    public TextLabel? Name;
    public TextLabel? Number;
    public TextInput? NameInput;
    public TextInput? NumberInput;

    protected override void OnStart()
    {
        Name!.Text = "Player";
        Number!.Text = "7";
    }

    public void EditName() => Name!.Text = NameInput!.Text;

    public void EditNumber() => Number!.Text = NumberInput!.Text;
}
