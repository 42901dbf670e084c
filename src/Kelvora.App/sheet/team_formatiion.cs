using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// The goalkeeper's card: its name, number and rating labels follow their inputs every frame,
/// and it can hide the input panel tagged "Inputfield".
/// </summary>
public sealed class team_formatiion : Component
{
    private const string InputPanelTag = "Inputfield";

    public TextLabel? GK;
    public TextInput? text;
    public TextLabel? GK_N;
    public TextInput? N_text;
    public TextLabel? Rating;
    private SceneObject? ui;
    public TextInput? Field;

    protected override void OnStart()
    {
        Rating!.Text = Field!.Text;
        ui = Scene.FindWithTag(InputPanelTag);
    }

    protected override void OnFrame()
    {
        GK!.Text = text!.Text;
        GK_N!.Text = N_text!.Text;
        Rating!.Text = Field!.Text;
    }

    /// <summary>Hides the input panel found at start; without one there is nothing to hide.</summary>
    public void hide_ui() => ui?.Hide();
}
