namespace Kelvora.App.Common;

/// <summary>
/// Short messages to the user, shown for a few seconds over the app and never part of a
/// picture of the sheet. A new message replaces the one on screen.
/// </summary>
public interface INotifier
{
    void Show(string message);
}
