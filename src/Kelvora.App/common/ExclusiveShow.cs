using Kelvora.Engine.Scenes;

namespace Kelvora.App.Common;

/// <summary>How the switchers show entry k of a list, or of their numbered fields, and hide the rest.</summary>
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

    /// <summary>
    /// Walks <paramref name="fields"/> in the order they are named, showing field
    /// <paramref name="k"/> (counted from 0) and hiding each other one; a k past the last hides
    /// them all. An unwired field stops the walk there, with an error; the fields before it stand.
    /// </summary>
    public static void Only(int k, params ReadOnlySpan<SceneObject?> fields)
    {
        for (int i = 0; i < fields.Length; i++) Require(fields[i], i).SetActive(i == k);
    }

    private static SceneObject? Entry(IReadOnlyList<SceneObject?> entries, int k) =>
        k >= 0 && k < entries.Count ? entries[k]
            : throw new ArgumentOutOfRangeException(nameof(k), $"the list has {entries.Count} entries and no entry {k}");

    private static SceneObject Require(SceneObject? entry, int index) =>
        entry ?? throw new NullReferenceException($"entry {index} of the list is not wired");
}
