using Kelvora.App.Common;
using Raylib_cs;

namespace Kelvora.Desktop.Platform;

/// <summary>The raylib window's title; its class and icon stay as the window opened with them.</summary>
public sealed class RaylibWindowTitle : IWindowTitle
{
    private string _shown = "";

    /// <summary>Words in front of every title, such as that nothing is saved; shown from the next title on.</summary>
    public string? Note { get; set; }

    public void Show(string title)
    {
        // In front, where a cut-off title still shows it; the program's name stays last.
        if (Note is not null) title = $"({Note}) {title}";
        if (title == _shown) return;
        _shown = title;
        Raylib.SetWindowTitle(title);
    }
}
