using System.Runtime.InteropServices;
using Kelvora.Desktop.Rendering;
using Kelvora.Platform;

namespace Kelvora.Desktop.Export;

/// <summary>
/// A picture's rows made into a PNG file as they are read back: each band is packed on a worker
/// while the frame goes on to the next, through a few band buffers of its own (off the collected
/// heap, freed when the file is made). A read waits only when all of them are still being packed.
/// </summary>
internal sealed unsafe class EncodedRows : CanvasRenderer.IPictureRows, IDisposable
{
    // A band is read while the one before it is packed.
    private const int Buffers = 2;

    private readonly PngEncoder.Rows _png;
    private readonly int _stride;
    private readonly Stack<nint> _free = new();
    private readonly Queue<(Task Packed, nint Buffer)> _packing = new();
    private readonly List<nint> _all = new();
    // The first packing in a process waits for the JIT (of zlib's stream, the parallel loop, the
    // filters) several times over: done once ahead, on a small picture, while the frame that
    // draws the first picture is still to come.
    private static Task? _warmedUp;
    private Task _last;
    private (nint Buffer, int Length) _room;
    // Every buffer's size: the first band's, the largest.
    private int _bufferLength;

    public EncodedRows(int width, int height)
    {
        _png = new PngEncoder.Rows(width, height);
        _stride = width * 4;
        _last = _warmedUp ??= Task.Run(WarmUp);
    }

    private static void WarmUp()
    {
        const int width = 8, height = 256;
        var rows = new PngEncoder.Rows(width, height);
        var pixels = new byte[width * 4 * height];
        rows.Add(pixels.AsSpan(0, pixels.Length / 2));
        rows.Add(pixels.AsSpan(pixels.Length / 2));
        rows.Finish();
    }

    public bool HasRoom => _free.Count > 0 || _all.Count < Buffers || _packing.Peek().Packed.IsCompleted;

    public Span<byte> Room(int firstRow, int count)
    {
        int length = count * _stride;
        if (_all.Count == 0) _bufferLength = length;
        if (length > _bufferLength) throw new ArgumentOutOfRangeException(nameof(count), $"{count} rows are more than the first band's {_bufferLength / _stride}");
        _room = (TakeBuffer(), length);
        return new Span<byte>((void*)_room.Buffer, length);
    }

    public void Read(int firstRow, int count)
    {
        var (buffer, length) = _room;
        // In order, one after the other: each band is filtered against the one before it.
        var packed = _last.ContinueWith(before =>
        {
            before.GetAwaiter().GetResult();
            _png.Add(new ReadOnlySpan<byte>((void*)buffer, length));
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        _last = packed;
        _packing.Enqueue((packed, buffer));
    }

    /// <summary>The file, made on a worker once every band is packed.</summary>
    public Task<byte[]> Finish() => _last.ContinueWith(packed =>
    {
        packed.GetAwaiter().GetResult();
        return _png.Finish();
    }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    private nint TakeBuffer()
    {
        while (_packing.TryPeek(out var oldest) && oldest.Packed.IsCompleted) Reclaim();
        if (_free.Count == 0 && _all.Count < Buffers)
        {
            _all.Add((nint)NativeMemory.Alloc((nuint)_bufferLength));
            return _all[^1];
        }
        if (_free.Count == 0) Reclaim();
        return _free.Pop();
    }

    /// <summary>Waits for the oldest band being packed and takes its buffer back; a failure to pack it is thrown here.</summary>
    private void Reclaim()
    {
        var (packed, buffer) = _packing.Dequeue();
        _free.Push(buffer);
        packed.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // A band still being packed reads its buffer: freed only once the packing is over.
        try
        {
            _last.Wait();
        }
        catch (AggregateException)
        {
            // Told by whoever awaited the file.
        }
        foreach (var buffer in _all) NativeMemory.Free((void*)buffer);
        _all.Clear();
        // Freed into the heap's middle, they would stay mapped until something else trims it.
        NativeHeap.ReturnFreePages();
    }
}
