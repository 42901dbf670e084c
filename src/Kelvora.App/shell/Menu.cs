using Kelvora.App.Common;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Shell;

/// <summary>
/// The side menu: one of its four pages at a time, the colour tools put away whenever the page
/// changes or the menu closes, and the image that stands in for the closed menu.
/// </summary>
public sealed class Menu : Component
{
    /// <summary>Shown when the menu closes.</summary>
    public SceneObject? img;

    public SceneObject? Menu1;
    public SceneObject? Menu2;
    public SceneObject? Menu3;
    public SceneObject? Menu4;

    public SceneObject? color1;
    public SceneObject? color2;
    public SceneObject? color3;
    public SceneObject? color4;

    protected override void OnStart() => Menu1!.Show();

    public void Menu_1() => ShowPage(1);

    public void Menu_2() => ShowPage(2);

    public void Menu_3() => ShowPage(3);

    public void Menu_4() => ShowPage(4);

    public void img_close() => img!.Hide();

    public void close_menu()
    {
        img!.Show();
        Menu1!.Hide();
        Menu2!.Hide();
        Menu3!.Hide();
        Menu4!.Hide();
        HideColorTools();
    }

    /// <summary>Pages 1 to 4 in order, page <paramref name="page"/> shown and the others hidden.</summary>
    private void ShowPage(int page)
    {
        ExclusiveShow.Only(page - 1, Menu1, Menu2, Menu3, Menu4);
        HideColorTools();
    }

    private void HideColorTools()
    {
        color1!.Hide();
        color2!.Hide();
        color3!.Hide();
        color4!.Hide();
    }
}
