/*
 * Listens on a loopback port and answers each connection from a table of paths to answer functions
 * that a test fills through Map and Redirect. The constructor starts listening and sets the accept
 * loop going; the loop hands each client to Serve without waiting for it, so a stalled answer does
 * not hold up the next connection. Serve reads the request head, records its path, then runs the
 * mapped answer or a 404. Connections run side by side, so the route table and the request list
 * are locked when they are used here, and one token, cancelled on disposal, is passed to the
 * accept call and to the answers.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Kelvora.App.Tests.Import;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for the download tests: each path answers with raw bytes
/// that the test writes, so it can stall, lie about lengths or redirect anywhere. One request a
/// connection; everything stops when it is disposed. Made with a certificate, it speaks https.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Func<Stream, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly X509Certificate2? _certificate;

    /// <summary>
    /// The listener starts before the loop and before Port can be read, since the real port number
    /// exists only once it is bound.
    /// </summary>
    public LocalHttpServer(X509Certificate2? certificate = null)
    {
        _certificate = certificate;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Paths asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>
    /// The path is appended straight after the port, so it must begin with "/".
    /// </summary>
    public string Url(string path) => $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{Port}{path}";

    /// <summary>A certificate for 127.0.0.1 that only a test trusts, valid for a day.</summary>
    public static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        // Clients match an IP address in a URL against the alternative names, so the subject alone
        // would not do.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddHours(-1), now.AddDays(1));
    }

    /// <summary>
    /// Mapping a path again replaces its answer. The key is compared exactly with the request
    /// target, so case and any query string count.
    /// </summary>
    public void Map(string path, Func<Stream, CancellationToken, Task> answer)
    {
        lock (_routes) _routes[path] = answer;
    }

    /// <summary>A plain answer: status line, content type, length and body.</summary>
    public void Map(string path, int status, byte[] body, string contentType = "image/png") =>
        Map(path, (stream, token) => Respond(stream, status, body, token, ("Content-Type", contentType)));

    public void Redirect(string path, string location, int status = 302) =>
        Map(path, (stream, token) => WriteHead(stream, status, token, ("Location", location), ("Content-Length", "0")));

    /// <summary>
    /// Content-Length is the body's true length; a test that needs a false one writes its own head
    /// and bytes through Map.
    /// </summary>
    public static async Task Respond(Stream stream, int status, byte[] body, CancellationToken token, params (string, string)[] headers)
    {
        await WriteHead(stream, status, token, [.. headers, ("Content-Length", body.Length.ToString())]);
        await stream.WriteAsync(body, token);
    }

    public static Task WriteHead(Stream stream, int status, CancellationToken token, params (string name, string value)[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {Reason(status)}\r\n");
        foreach (var (name, value) in headers) head.Append($"{name}: {value}\r\n");
        // Serve closes the connection after one answer, so the client is told not to reuse it.
        head.Append("Connection: close\r\n\r\n");
        return stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token).AsTask();
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept and the answers that watch the token; then the
        // listening socket closes.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var secure = new SslStream(stream);
                    await secure.AuthenticateAsServerAsync(_certificate);
                    stream = secure;
                }
                var path = await ReadRequestPath(stream);
                // Recorded before the answer is written, and for unmapped paths too, so a client
                // that has its answer has its path in the list.
                lock (Requests) Requests.Add(path);
                Func<Stream, CancellationToken, Task>? answer;
                // The lock covers only the lookup, since an answer may take as long as the test
                // likes.
                lock (_routes) _routes.TryGetValue(path, out answer);
                await (answer ?? ((s, t) => Respond(s, 404, "no such path"u8.ToArray(), t)))(stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or AuthenticationException)
            {
                // The client went away (as it should, past a limit) or the server is stopping.
            }
        }
    }

    private static async Task<string> ReadRequestPath(Stream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the head, giving up at 16 KiB or when
        // the client closes.
        while (head.Count < 16 * 1024 && !(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Add(one[0]);
        }
        var requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        // "GET /a.png HTTP/1.1" splits in three and gives "/a.png"; a line without a space gives
        // "", which falls to the 404 unless mapped.
        return requestLine.Split(' ') is [_, var path, ..] ? path : "";
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        307 => "Temporary Redirect",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
