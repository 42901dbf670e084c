using Kelvora.App.Common;
using Raylib_cs;

namespace Kelvora.Desktop.Platform;

/// <summary>The raylib window's title; its class and icon stay as the window opened with them.</summary>
public sealed class RaylibWindowTitle : IWindowTitle
{
    private string _shown = "";

    public void Show(string title)
    {
        if (title == _shown) return;
        _shown = title;
        Raylib.SetWindowTitle(title);
    }
}
