using Kelvora.App.Common;

namespace Kelvora.Testing;

/// <summary>A clipboard for pictures that keeps the last one, or refuses with a given reason.</summary>
public sealed class MemoryPictureClipboard : IPictureClipboard
{
    public byte[]? Png { get; private set; }

    /// <summary>Set to make every copy fail with this message.</summary>
    public string? Refusal { get; set; }

    public void CopyPng(byte[] png)
    {
        if (Refusal is not null) throw new InvalidOperationException(Refusal);
        Png = png;
    }
}
