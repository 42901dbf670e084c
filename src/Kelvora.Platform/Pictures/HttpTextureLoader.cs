using System.Buffers;
using System.Net;
using System.Net.Security;
using Kelvora.App.Common;
using Kelvora.Platform.Files;

namespace Kelvora.Platform.Pictures;

/// <summary>
/// Downloads pictures with <see cref="HttpClient"/> and reads picked files, then decodes them.
/// The whole request, redirects and body included, has one timeout; bodies are counted as they
/// arrive and refused past <see cref="ImportLimits.MaxBytes"/>. The handler follows redirects to
/// "http" and "https" only, and never from "https" down to "http". One download and one file
/// read are in flight at a time, and one picture is decoded at a time: a picture pressed for
/// again and again costs the memory of one, not of every press.
/// </summary>
public sealed class HttpTextureLoader : ITextureLoader, IDisposable
{
    private const string FileScheme = "file://";

    // Made on the first download, on a worker: building a client costs start-up time otherwise.
    private readonly Lazy<HttpClient> _http;
    private readonly TimeSpan _timeout;
    private readonly SemaphoreSlim _decoding = new(1, 1);

    // The bodies' buffers, found again whichever worker asks: the shared pool keeps a buffer
    // returned on one thread for that thread, and each press lands on another, so every press
    // would leave a buffer of the picture's size to the collector.
    private readonly ArrayPool<byte> _bodies = ArrayPool<byte>.Create((int)ImportLimits.MaxBytes + 1, maxArraysPerBucket: 2);

    // The load in flight of each kind (download, file read), which a newer one of its kind cancels. Guarded by itself.
    private readonly CancellationTokenSource?[] _inFlight = new CancellationTokenSource?[2];
    private const int DownloadKind = 0, PickKind = 1;

    /// <param name="timeout">How long a download or read may take; <see cref="ImportLimits.Timeout"/> when null.</param>
    public HttpTextureLoader(TimeSpan? timeout = null)
        : this(timeout, trust: null)
    {
    }

    /// <param name="trust">Checks the servers' certificates in place of the machine's roots: tests trust their own server.</param>
    internal HttpTextureLoader(TimeSpan? timeout, RemoteCertificateValidationCallback? trust)
    {
        _timeout = timeout ?? ImportLimits.Timeout;
        _http = new(() => MakeClient(trust));
    }

    private static HttpClient MakeClient(RemoteCertificateValidationCallback? trust)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = ImportLimits.MaxRedirects,
            AutomaticDecompression = DecompressionMethods.None,
        };
        if (trust is not null) handler.SslOptions.RemoteCertificateValidationCallback = trust;
        // The timeout is ours (it covers the body too), so the client's own is off.
        var http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Kelvora/1.0");
        http.DefaultRequestHeaders.Accept.ParseAdd("image/*");
        return http;
    }

    public Task<TextureLoad> Download(string url, PictureFit? fit = null) => Run(DownloadKind, token => DownloadAsync(url, fit, token));

    public Task<TextureLoad> ReadPicked(string fileAddress) => Run(PickKind, token => ReadFileAsync(fileAddress, token));

    public void Dispose()
    {
        if (_http.IsValueCreated) _http.Value.Dispose();
    }

    // Task.Run: not even the address parsing or the connection set-up runs on the caller's (the scene's) thread.
    private Task<TextureLoad> Run(int kind, Func<CancellationToken, Task<TextureLoad>> work)
    {
        var replaced = new CancellationTokenSource();
        lock (_inFlight)
        {
            _inFlight[kind]?.Cancel();
            _inFlight[kind] = replaced;
        }
        return Task.Run(async () =>
        {
            try
            {
                return await RunLimited(work, replaced.Token).ConfigureAwait(false);
            }
            finally
            {
                lock (_inFlight)
                {
                    if (_inFlight[kind] == replaced) _inFlight[kind] = null;
                    replaced.Dispose();
                }
            }
        });
    }

    private async Task<TextureLoad> RunLimited(Func<CancellationToken, Task<TextureLoad>> work, CancellationToken replaced)
    {
        using var timeout = new CancellationTokenSource(_timeout);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, replaced);
        try
        {
            return await work(either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (replaced.IsCancellationRequested)
        {
            return TextureLoad.ReplacedByNewer();
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return TextureLoad.Failed($"no complete answer within {_timeout.TotalSeconds:0.#} s", PictureProblem.TimedOut);
        }
        catch (HttpRequestException e)
        {
            return TextureLoad.Failed($"the request failed: {e.Message}", PictureProblem.Unreachable);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return TextureLoad.Failed($"the picture could not be read: {e.Message}", PictureProblem.Unreadable);
        }
        catch (Exception e)
        {
            // The task must not fault: whatever else went wrong is the reason in the caller's one error line.
            return TextureLoad.Failed($"{e.GetType().Name}: {e.Message}", PictureProblem.Unreadable);
        }
    }

    private async Task<TextureLoad> DownloadAsync(string url, PictureFit? fit, CancellationToken token)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsWeb(uri))
            return TextureLoad.Failed("only http and https addresses are downloaded", PictureProblem.Unreachable);
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        HttpResponseMessage response;
        try
        {
            response = await _http.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (UriFormatException)
        {
            // The address was checked above: the handler met a redirect to an address it cannot connect to (a "file:" one).
            return TextureLoad.Failed($"a redirect to '{request.RequestUri}' is refused: only http and https are followed", PictureProblem.Unreachable);
        }
        using var _ = response;
        // The handler hands back a redirect it would not follow: one too many, or one it refuses.
        if (IsRedirect(response.StatusCode)) return NotFollowed(response, request.RequestUri ?? uri);
        if (!response.IsSuccessStatusCode)
            return TextureLoad.Failed($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd(), PictureProblem.Unreachable);
        if (response.Content.Headers.ContentLength > ImportLimits.MaxBytes) return TooLarge();
        var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (body.ConfigureAwait(false))
            return await DecodeLimited(body, response.Content.Headers.ContentLength, fit, token).ConfigureAwait(false);
    }

    /// <param name="from">The address that answered with the redirect: the handler updates the request's address as it follows.</param>
    private static TextureLoad NotFollowed(HttpResponseMessage response, Uri from)
    {
        if (response.Headers.Location is not { } location) return TextureLoad.Failed($"HTTP {(int)response.StatusCode} without a Location", PictureProblem.Unreachable);
        var next = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (!IsWeb(next)) return TextureLoad.Failed($"a redirect to '{next.OriginalString}' is refused: only http and https are followed", PictureProblem.Unreachable);
        if (from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            return TextureLoad.Failed($"a redirect from https to '{next.OriginalString}' is refused: a picture asked for securely is not fetched in the clear", PictureProblem.Unreachable);
        return TextureLoad.Failed($"more than {ImportLimits.MaxRedirects} redirects", PictureProblem.Unreachable);
    }

    private async Task<TextureLoad> ReadFileAsync(string fileAddress, CancellationToken token)
    {
        // The address is "file://" and the path as it is: read it back the same way, with no
        // unescaping, so a '#' or '%' in a folder name stays part of the path.
        if (!fileAddress.StartsWith(FileScheme, StringComparison.Ordinal)) return TextureLoad.Failed("not a file:// address", PictureProblem.Unreadable);
        var path = fileAddress[FileScheme.Length..];
        if (!Path.IsPathFullyQualified(path)) return TextureLoad.Failed("the file's path is not absolute", PictureProblem.Unreadable);
        var file = RegularFile.OpenRead(path, out long size, out var refusal);
        if (file is null) return TextureLoad.Failed($"the picture could not be read: {refusal}", PictureProblem.Unreadable);
        await using (file.ConfigureAwait(false))
        {
            if (size > ImportLimits.MaxBytes) return TooLarge();
            return await DecodeLimited(file, size, fit: null, token).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Reads the body as it arrives, giving up as soon as it passes the limit, then decodes it when
    /// no other decode runs. The bytes go into pooled buffers: a fresh one for every press of
    /// Load would be left to the collector, a quarter of a megabyte each time.
    /// </summary>
    private async Task<TextureLoad> DecodeLimited(Stream body, long? expectedLength, PictureFit? fit, CancellationToken token)
    {
        const int MostKept = (int)ImportLimits.MaxBytes + 1;
        var buffer = _bodies.Rent((int)Math.Min((expectedLength ?? 64 * 1024) + 1, MostKept));
        try
        {
            int length = 0, read;
            while ((read = await body.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false)) > 0)
            {
                length += read;
                if (length > ImportLimits.MaxBytes) return TooLarge();
                if (length < buffer.Length) continue;
                var larger = _bodies.Rent(Math.Min(buffer.Length * 2, MostKept));
                buffer.AsSpan(0, length).CopyTo(larger);
                _bodies.Return(buffer);
                buffer = larger;
            }
            await _decoding.WaitAsync(token).ConfigureAwait(false);
            try
            {
                return PictureDecoder.Decode(buffer.AsMemory(0, length), fit, token);
            }
            finally
            {
                _decoding.Release();
            }
        }
        finally
        {
            _bodies.Return(buffer);
        }
    }

    private static TextureLoad TooLarge() => TextureLoad.Failed($"the picture is larger than {ImportLimits.MaxBytes / (1024 * 1024)} MB", PictureProblem.TooLarge);

    private static bool IsWeb(Uri uri) => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
