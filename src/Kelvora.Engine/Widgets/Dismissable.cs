using Kelvora.Engine.Scenes;

namespace Kelvora.Engine.Widgets;

/// <summary>
/// Marks an object that Escape puts away (a panel, a preview, a text over the screen): Escape
/// presses its <see cref="Close"/> button, as a click would, for the topmost shown one.
/// </summary>
public sealed class Dismissable : Component
{
    public Button? Close;
}
