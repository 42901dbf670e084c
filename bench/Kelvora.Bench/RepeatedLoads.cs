using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Platform.Pictures;
using SkiaSharp;

namespace Kelvora.Bench;

/// <summary>
/// The fan who presses Load again and again: the team sheet's real import controls and picture
/// loader, a server of our own on 127.0.0.1 serving an 8000 x 5000 PNG, presses a few frames
/// apart while frames run at 60 a second. Prints the process's resident memory before the first
/// press, its peak, and 10 s after the last load finished. Headless: the GPU copy of the picture
/// (one of the image's size) is not in these numbers.
/// </summary>
public static class RepeatedLoads
{
    private const int Width = 8000, Height = 5000;

    public static int Run(string[] args)
    {
        int presses = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 25;
        var picture = MakePicture();
        using var server = new PictureServer(picture);
        using var bench = new BenchRuntime();
        using var loader = new HttpTextureLoader();
        var runtime = bench.Runtime;
        runtime.Services.Set<ITextureLoader>(loader);
        runtime.LoadSceneNow("TeamSheet");
        var load = runtime.Scene!.FindComponent<Load_image>() ?? throw new InvalidOperationException("the team sheet has no Load_image");
        load.url = server.Url;
        var clock = Stopwatch.StartNew();
        void Frame()
        {
            runtime.RunFrame(1f / 60f);
            Thread.Sleep(16);
        }

        for (int i = 0; i < 60; i++) Frame();
        Collect();
        long before = Rss(), peak = before;
        Console.WriteLine($"{picture.Length / 1024} KB PNG of {Width} x {Height}; {presses} presses of Load, 6 frames apart");
        for (int i = 0; i < presses; i++)
        {
            load.load_photo();
            for (int f = 0; f < 6; f++)
            {
                Frame();
                peak = Math.Max(peak, Rss());
            }
        }
        var deadline = clock.Elapsed + TimeSpan.FromSeconds(60);
        while (load.Downloads > 0 && clock.Elapsed < deadline)
        {
            Frame();
            peak = Math.Max(peak, Rss());
        }
        var finished = clock.Elapsed;
        while (clock.Elapsed - finished < TimeSpan.FromSeconds(10))
        {
            Frame();
            peak = Math.Max(peak, Rss());
        }
        long after = Rss();
        var sprite = load.img!.Sprite!;
        Console.WriteLine($"shown: {sprite.Width} x {sprite.Height} pixels; loads still running: {load.Downloads}; served {server.Served} times");
        Console.WriteLine($"resident memory: before {Mib(before)} MiB, peak {Mib(peak)} MiB, 10 s after the last load {Mib(after)} MiB ({Mib(after - before):+0.0;-0.0} MiB)");
        return 0;
    }

    /// <summary>Noise-free bands, so the PNG is small on the wire and large once decoded.</summary>
    private static byte[] MakePicture()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(20, 90, 200));
            using var paint = new SKPaint { Color = new SKColor(240, 200, 40) };
            for (int y = 0; y < Height; y += 400) canvas.DrawRect(0, y, Width, 150, paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static long Rss()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        throw new InvalidOperationException("no VmRSS in /proc/self/status");
    }

    private static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Answers every request with the picture, on 127.0.0.1.</summary>
    private sealed class PictureServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly byte[] _picture;
        private int _served;

        public PictureServer(byte[] picture)
        {
            _picture = picture;
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/big.png";

        public int Served => _served;

        public void Dispose() => _listener.Stop();

        private async Task Serve()
        {
            while (true)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
                _ = Task.Run(async () =>
                {
                    using var connection = client;
                    try
                    {
                        var stream = client.GetStream();
                        var request = new byte[4096];
                        _ = await stream.ReadAsync(request);
                        var head = $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {_picture.Length}\r\nConnection: close\r\n\r\n";
                        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
                        await stream.WriteAsync(_picture);
                        Interlocked.Increment(ref _served);
                    }
                    catch (IOException)
                    {
                        // A replaced download closes its connection early.
                    }
                });
            }
        }
    }
}
