using Kelvora.App.Common;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Appearance;

/// <summary>
/// The colour tools' switcher: one of the five colour panels at a time, and a way to put a
/// whole set of colour objects away.
/// </summary>
public sealed class color : Component
{
    public SceneObject? background;
    public SceneObject? shirt;
    public SceneObject? text;
    public SceneObject? team;
    public SceneObject? img;

    /// <summary>Everything <see cref="color_disable"/> hides.</summary>
    public List<SceneObject?> COLOR = new();

    public void Background() => ShowPanel(0);

    public void Shirt() => ShowPanel(1);

    public void Text() => ShowPanel(2);

    public void Img() => ShowPanel(3);

    public void team_color() => ShowPanel(4);

    public void color_disable()
    {
        foreach (var obj in COLOR) obj!.Hide();
    }

    /// <summary>
    /// All five panels in the order background, shirt, text, img, team, whatever was shown
    /// before: panel <paramref name="shown"/> of that order shown, the others hidden. An object
    /// wired into two panels ends as the later of its two steps leaves it.
    /// </summary>
    private void ShowPanel(int shown) => ExclusiveShow.Only(shown, background, shirt, text, img, team);
}
