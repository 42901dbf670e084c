using Kelvora.Engine.Scenes;

namespace Kelvora.App.Workspace;

/// <summary>
/// The one place that decides which of the sheet's panels are open. The switchers show and hide
/// panels as they always have; after they ran, this puts away what would overlap: the panels
/// share one area, so the one opened last stays and the others close; a toolbar page change
/// closes the panels that the other pages opened; and the handle of the folded toolbar goes as
/// soon as a page is back, so it never lies on the page's buttons.
/// </summary>
public sealed class PanelPolicy : Component
{
    /// <summary>The panels that share the panel area, each with the toolbar page it belongs to.</summary>
    public List<(SceneObject panel, int page)> Panels = new();

    /// <summary>The toolbar's pages, in order.</summary>
    public List<SceneObject> Pages = new();

    /// <summary>Stands in for the folded toolbar.</summary>
    public SceneObject? Handle;

    private bool[] _panelWasShown = [];
    private int _pageShown = -1;
    private bool _seen;

    protected override void OnFrame()
    {
        if (!_seen)
        {
            Remember();
            _seen = true;
            return;
        }
        int page = ShownPage();
        if (page >= 0 && page != _pageShown) CloseOtherPagesPanels(page);
        KeepNewestPanel();
        if (page >= 0 && Handle is { ActiveSelf: true }) Handle.Hide();
        Remember();
    }

    private void CloseOtherPagesPanels(int page)
    {
        foreach (var (panel, owner) in Panels)
            if (owner != page && panel.ActiveSelf) panel.Hide();
    }

    /// <summary>Of the panels shown now, the last one opened since the previous frame stays; the others close.</summary>
    private void KeepNewestPanel()
    {
        int newest = -1;
        for (int i = 0; i < Panels.Count; i++)
            if (Panels[i].panel.ActiveSelf && !_panelWasShown[i]) newest = i;
        if (newest < 0) return;
        for (int i = 0; i < Panels.Count; i++)
            if (i != newest && Panels[i].panel.ActiveSelf) Panels[i].panel.Hide();
    }

    private int ShownPage()
    {
        for (int i = 0; i < Pages.Count; i++)
            if (Pages[i].ActiveSelf) return i;
        return -1;
    }

    private void Remember()
    {
        if (_panelWasShown.Length != Panels.Count) _panelWasShown = new bool[Panels.Count];
        for (int i = 0; i < Panels.Count; i++) _panelWasShown[i] = Panels[i].panel.ActiveSelf;
        _pageShown = ShownPage();
    }
}
