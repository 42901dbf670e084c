namespace Kelvora.App.Common;

/// <summary>The title of the program's window, where the desktop shows it (title bar, task switcher).</summary>
public interface IWindowTitle
{
    void Show(string title);
}
