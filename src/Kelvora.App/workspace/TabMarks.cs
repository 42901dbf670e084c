using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Workspace;

/// <summary>
/// Marks the tab of the page that shows and the opener of the panel that is open, so the fan
/// sees where they are: each control is marked while what it shows is shown.
/// </summary>
public sealed class TabMarks : Component
{
    public List<(Button tab, SceneObject shows)> Tabs = new();

    protected override void OnAfterFrame()
    {
        foreach (var (tab, shows) in Tabs) tab.Marked = shows.ActiveInHierarchy;
    }
}
