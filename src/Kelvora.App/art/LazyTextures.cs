using System.Collections;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// A fixed list of artwork where each entry is drawn the first time it is read and then kept,
/// so a start-up that shows one design pays for that one only.
/// </summary>
internal sealed class LazyTextures : IReadOnlyList<Texture>
{
    private readonly Lazy<Texture>[] _entries;

    public LazyTextures(int count, Func<int, Texture> draw)
    {
        _entries = new Lazy<Texture>[count];
        for (int k = 0; k < count; k++)
        {
            int index = k;
            _entries[k] = new Lazy<Texture>(() => draw(index));
        }
    }

    public Texture this[int index] => _entries[index].Value;

    public int Count => _entries.Length;

    public IEnumerator<Texture> GetEnumerator()
    {
        foreach (var entry in _entries) yield return entry.Value;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
