using Kelvora.Engine.Scenes;

namespace Kelvora.App.Common;

/// <summary>How the switchers show entry k of a list and hide the rest.</summary>
public static class ExclusiveShow
{
    /// <summary>
    /// For each entry from the first to the last: hide it, then show entry
    /// <paramref name="k"/>. Afterwards entry k alone is shown; an empty list changes nothing;
    /// a list without entry k stops, with an error, right after hiding the first entry.
    /// </summary>
    public static void Show(IReadOnlyList<SceneObject?> entries, int k)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Require(entries[i], i).Hide();
            Require(Entry(entries, k), k).Show();
        }
    }

    private static SceneObject? Entry(IReadOnlyList<SceneObject?> entries, int k) =>
        k >= 0 && k < entries.Count ? entries[k]
            : throw new ArgumentOutOfRangeException(nameof(k), $"the list has {entries.Count} entries and no entry {k}");

    private static SceneObject Require(SceneObject? entry, int index) =>
        entry ?? throw new NullReferenceException($"entry {index} of the list is not wired");
}
