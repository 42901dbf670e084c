/*
 * Serves one fixed PNG over a bare TCP listener, so downloads can be measured without an outside
 * network. The constructor starts listening and launches the accept loop, which hands each
 * connection to its own task. Dispose stops the listener, and that ends the loop; replies already
 * under way are not waited for.
 */
using System.Net;
using System.Net.Sockets;
using SkiaSharp;

namespace Kelvora.Bench;

/// <summary>Answers every request with the picture, on 127.0.0.1.</summary>
public sealed class PictureServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the chosen one back, which works because
    /// the constructor has already started the listener.
    /// </summary>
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

    /// <summary>Noise-free bands, so the PNG is small on the wire and large once decoded.</summary>
    public static byte[] BigPicture(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(20, 90, 200));
            using var paint = new SKPaint { Color = new SKColor(240, 200, 40) };
            // Bands 150 rows tall start every 400 rows: a height of 5000 gives 13, the last at
            // 4800.
            for (int y = 0; y < height; y += 400) canvas.DrawRect(0, y, width, 150, paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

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
                // Stopping the listener makes the pending accept throw, which is the loop's normal
                // way out.
                return;
            }
            _ = Task.Run(async () =>
            {
                using var connection = client;
                try
                {
                    var stream = client.GetStream();
                    var request = new byte[4096];
                    // A single read of up to 4096 bytes is enough, as the request's content is
                    // ignored.
                    _ = await stream.ReadAsync(request);
                    var head = $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {_picture.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
                    await stream.WriteAsync(_picture);
                    // Counted only after the whole picture is written, so aborted downloads are
                    // left out; handlers run in parallel, hence the interlocked add.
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
