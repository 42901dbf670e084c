namespace Kelvora.App.Common;

/// <summary>What a message reports: work under way, work done, or a failure.</summary>
public enum MessageKind
{
    Info,
    Done,
    Failed,
}

/// <summary>A message to the fan.</summary>
/// <param name="Text">Plain words: what happened, where the file is, and after a failure what to do next.</param>
/// <param name="Folder">The folder a written file is in: the message offers a button that opens it.</param>
public sealed record Message(string Text, MessageKind Kind = MessageKind.Info, string? Folder = null);

/// <summary>
/// Short messages to the user, shown for a few seconds over the app and never part of a
/// picture of the sheet. A new message replaces the one on screen. Called on the scene thread.
/// </summary>
public interface INotifier
{
    void Show(Message message);

    void Show(string text) => Show(new Message(text));
}
