using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>The identity texts that a label shows and the settings keep.</summary>
internal static class StoredText
{
    /// <summary>The team name, written every frame by the labels that follow it.</summary>
    public const string TeamKey = "Team";

    /// <summary>
    /// The label shows the input's text; the text is stored under the key and flushed at once
    /// (the store writes to disk only when the text changed).
    /// </summary>
    public static void Mirror(SceneRuntime runtime, TextLabel label, TextInput input, string key)
    {
        label.Text = input.Text;
        var store = runtime.Services.Get<SettingsStore>();
        store.SetString(key, label.Text);
        store.Flush();
    }
}
