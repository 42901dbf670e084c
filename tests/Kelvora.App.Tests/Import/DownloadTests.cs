/*
 * Presses Load against a local HTTP server and checks the resulting sprite, the logged error and
 * the notice shown to the user. A test maps its routes on the server first, then calls LoadFrom
 * and Settle on an ImportFixture, and finally reads the fixture's controls and host. Failure cases
 * share one theory, for which Serve sets up the named fault and returns the address to load. Two
 * fixtures differ only in their timeout: _sheet for ordinary downloads and Quick for those that
 * are meant to time out.
 */
using System.Net;
using System.Net.Sockets;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.App.Tests.Export;

namespace Kelvora.App.Tests.Import;

/// <summary>Load_image against a server of the test's own on 127.0.0.1, through the Load button.</summary>
public sealed class DownloadTests : IDisposable
{
    private readonly LocalHttpServer _server = new();
    // Room for a loaded machine; the stall cases have a loader of their own that gives up within a second.
    private readonly ImportFixture _sheet = new(timeout: TimeSpan.FromSeconds(10));
    /// <summary>
    /// Made on first use through Quick, so tests that never stall do not build a second fixture;
    /// Dispose reads the field itself so as not to create one.
    /// </summary>
    private ImportFixture? _quick;

    private ImportFixture Quick => _quick ??= new ImportFixture(timeout: TimeSpan.FromSeconds(1));

    public void Dispose()
    {
        // The loaders go before the server they talk to.
        _sheet.Dispose();
        _quick?.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData("/picture.png", 300, 200)]
    [InlineData("/photo.jpg", 640, 480)]
    [InlineData("/moved", 300, 200)]
    public void A_good_picture_becomes_a_sprite_of_the_whole_picture_pivoted_at_its_bottom_left(string path, int width, int height)
    {
        _server.Map("/picture.png", 200, Pictures.Png(300, 200));
        _server.Map("/photo.jpg", 200, Pictures.Jpeg(640, 480), "image/jpeg");
        // Two hops with different status codes, the first given as a path and the second as a full
        // address, so both forms have to be followed.
        _server.Redirect("/moved", "/moved-again", 301);
        _server.Redirect("/moved-again", _server.Url("/picture.png"), 307);

        _sheet.LoadFrom(_server.Url(path));
        _sheet.Settle();

        var sprite = _sheet.Controls.Image.Sprite!;
        Assert.Equal((0f, 0f, (float)width, (float)height), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Equal((width, height), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal((0f, 0f, 100f), (sprite.PivotX, sprite.PivotY, sprite.PixelsPerUnit));
        // JPEG is lossy, so the exact corner colour is checked for PNG only, and the fill colour
        // below is allowed to be off by 12.
        if (path != "/photo.jpg") Assert.Equal(Pictures.Corner, sprite.Texture.GetPixel(0, 0));
        Assert.Equal(Pictures.Fill.B, sprite.Texture.GetPixel(width - 1, height - 1).B, 12f);
        Assert.Empty(_sheet.Host.Errors);
    }

    [Theory]
    [InlineData("not-found", "HTTP 404", "could not be fetched: HTTP 404")]
    [InlineData("server-error", "HTTP 500", "could not be fetched: HTTP 500")]
    [InlineData("truncated", "does not decode", "not a picture Kelvora can read")]
    [InlineData("not-a-picture", "not a picture", "not a picture Kelvora can read")]
    [InlineData("bomb", "50000 x 50000 pixels", "too large")]
    [InlineData("too-wide", "9000 x 1 pixels", "too large")]
    [InlineData("too-many-pixels", "7000 x 7000 pixels", "too large")]
    [InlineData("declared-too-long", "larger than 25 MB", "too large")]
    [InlineData("streams-too-long", "larger than 25 MB", "too large")]
    [InlineData("redirect-to-file", "'file:///etc/passwd' is refused", "could not be fetched")]
    [InlineData("redirect-loop", "more than 5 redirects", "could not be fetched")]
    [InlineData("stalls", "no complete answer within 1 s", "did not arrive within 20 seconds")]
    [InlineData("refused", "the request failed", "could not be fetched: the request failed")]
    [InlineData("file-address", "only http and https", "could not be fetched: only http")]
    [InlineData("ftp-address", "only http and https", "could not be fetched: only http")]
    public void A_failed_download_logs_the_address_and_the_reason_tells_the_fan_why_and_leaves_the_image_as_it_was(string failure, string reason, string told)
    {
        var url = Serve(failure);
        // With the ordinary fixture this case would wait ten seconds for its timeout.
        var sheet = failure == "stalls" ? Quick : _sheet;
        // Something must be on show beforehand, or "left as it was" could not be told from "never
        // set".
        var before = sheet.ShowSomething();
        var notices = new RecordingNotifier();
        sheet.Host.Runtime.Services.Set<INotifier>(notices);
        // Wraps the fixture's own loader, so the download still runs as usual. Both services have
        // to be in place before LoadFrom starts it.
        sheet.Host.Runtime.Services.Set<ITextureLoader>(new PictureRefusals(sheet.Loader, sheet.Host.Runtime));

        sheet.LoadFrom(url);
        sheet.Settle();
        // The notice may come some frames after the download has ended. The deadline is in real
        // time, so a notice that never comes fails the Assert.Single below instead of hanging the
        // run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (notices.Messages.Count == 0 && DateTime.UtcNow < deadline) sheet.Host.Step();

        Assert.Contains(told, Assert.Single(notices.Messages));
        Assert.Same(before, sheet.Controls.Image.Sprite);
        var error = Assert.Single(sheet.Host.Errors);
        // The log carries the full technical reason in brackets after the address, while the
        // notice checked above carries the wording meant for the user.
        Assert.StartsWith("Failed to load texture url:" + url + " (", error);
        Assert.True(error.Contains(reason), error);
        // A failed download must also be counted out, or it would seem to be running still.
        Assert.Equal(0, sheet.Controls.Loader.Downloads);
    }

    [Theory]
    [InlineData("/to-https", null)]
    [InlineData("/to-http", "a redirect from https to")]
    public void A_secure_download_follows_redirects_that_stay_secure_only(string path, string? refusal)
    {
        using var certificate = LocalHttpServer.MakeCertificate();
        using var secure = new LocalHttpServer(certificate);
        // Accepts just the certificate made above, compared by hash. If none is presented the left
        // side is null and does not match.
        using var sheet = new ImportFixture(TimeSpan.FromSeconds(10), trust: (_, presented, _, _) => presented?.GetCertHashString() == certificate.GetCertHashString());
        secure.Map("/picture.png", 200, Pictures.Png(30, 20));
        _server.Map("/picture.png", 200, Pictures.Png(30, 20));
        secure.Redirect("/to-https", secure.Url("/picture.png"));
        // The plain server really has the picture, so this case can fail only because the redirect
        // is refused.
        secure.Redirect("/to-http", _server.Url("/picture.png"));

        sheet.LoadFrom(secure.Url(path));
        sheet.Settle();

        if (refusal is null)
        {
            Assert.Equal(20, sheet.Controls.Image.Sprite?.Height);
            Assert.Empty(sheet.Host.Errors);
        }
        else
        {
            Assert.Contains(refusal, Assert.Single(sheet.Host.Errors));
            // No request arrived, so the refusal came before the plain address was contacted, not
            // after its answer.
            Assert.Empty(_server.Requests);
        }
    }

    [Fact]
    public void A_stalled_download_never_holds_a_frame_and_the_busy_mark_shows_until_it_gives_up()
    {
        var url = Serve("stalls");
        Quick.LoadFrom(url);

        // The server sends nothing more, yet frames go on.
        Quick.Host.Step(30);
        // Still counted as running after the 30 frames, which shows that Step did not wait for it.
        Assert.Equal(1, Quick.Controls.Loader.Downloads);
        Assert.True(Quick.Controls.Busy.ActiveInHierarchy);

        Quick.Settle();
        Assert.False(Quick.Controls.Busy.ActiveInHierarchy);
        Assert.Contains(Quick.Host.Errors, e => e.Contains("no complete answer within 1 s"));
    }

    [Fact]
    public void A_picture_larger_than_the_image_is_decoded_at_the_size_the_image_shows_it()
    {
        _server.Map("/big", (stream, token) => LocalHttpServer.Respond(stream, 200, Pictures.Png(3000, 2000), token));

        _sheet.LoadFrom(_server.Url("/big"));
        _sheet.Settle();

        var shown = _sheet.Controls.Image.Transform.CanvasRect;
        var sprite = _sheet.Controls.Image.Sprite!;
        // Guards the test itself: if the layout grew past the picture, the checks below would no
        // longer show any scaling.
        Assert.True(shown.Width < 3000 && shown.Height < 2000, "the image is not smaller than the picture");
        Assert.True(sprite.Width <= MathF.Ceiling(shown.Width) && sprite.Height <= MathF.Ceiling(shown.Height), $"a {sprite.Width} x {sprite.Height} sprite");
        // With the check above, this means the picture fits inside the image and touches it in at
        // least one direction. An image of 600 x 300 would get a 450 x 300 sprite: the height is
        // filled and 450 / 300 keeps the 1.5 of 3000 x 2000, give or take rounding.
        Assert.True(sprite.Width >= MathF.Floor(shown.Width) || sprite.Height >= MathF.Floor(shown.Height), "the picture does not fill the image across or down");
        Assert.Equal(1.5f, sprite.Width / sprite.Height, 0.02f);
    }

    [Fact]
    public void A_second_press_replaces_the_download_in_flight_and_its_picture_stays()
    {
        // Holds back the first answer until the test lets it go, so the order of the two answers
        // does not depend on timing. The wait is limited to ten seconds, so the handler ends even
        // if the test fails before the release.
        var releaseFirst = new TaskCompletionSource();
        _server.Map("/first", async (stream, token) =>
        {
            await releaseFirst.Task.WaitAsync(TimeSpan.FromSeconds(10), token);
            await LocalHttpServer.Respond(stream, 200, Pictures.Png(40, 30), token);
        });
        _server.Map("/second", (stream, token) => LocalHttpServer.Respond(stream, 200, Pictures.Png(20, 10), token));

        // No frame is stepped between the two calls here, and the first answer is still held back
        // when the second download starts.
        _sheet.LoadFrom(_server.Url("/first"));
        _sheet.LoadFrom(_server.Url("/second"));
        _sheet.Settle();

        // The first download ended as soon as the second began, and changed nothing.
        Assert.Equal(0, _sheet.Controls.Loader.Downloads);
        // The two pictures differ in size, so the size alone tells which one is shown.
        Assert.Equal((20f, 10f), (_sheet.Controls.Image.Sprite!.Width, _sheet.Controls.Image.Sprite.Height));
        // Only now may the first answer go out; the frames after it give a late picture the chance
        // to replace the second one wrongly.
        releaseFirst.SetResult();
        _sheet.Host.Step(5);
        Assert.Equal(20f, _sheet.Controls.Image.Sprite!.Width);
        Assert.Empty(_sheet.Host.Errors);
    }

    [Fact]
    public void An_empty_address_input_keeps_the_address_the_scene_set()
    {
        _server.Map("/scene.png", 200, Pictures.Png(12, 34));
        _sheet.Controls.Loader.url = _server.Url("/scene.png");

        // Blanks count as empty, so the address set on the component above is the one loaded.
        _sheet.LoadFrom("   ");
        _sheet.Settle();

        // Only the picture at the scene's address is 34 high, so this shows where it came from.
        Assert.Equal(34, _sheet.Controls.Image.Sprite?.Height);
        Assert.Equal(Load_image.DefaultUrl, new Load_image().url);
    }

    /// <summary>
    /// Turns a failure's name into an address that produces it, mapping a route first where one is
    /// needed. The names must match the InlineData of the theory; an unknown one throws.
    /// </summary>
    private string Serve(string failure)
    {
        var png = Pictures.Png(300, 200);
        switch (failure)
        {
            case "not-found":
                // Nothing is mapped at this path, and the server's answer to that is the 404 the
                // theory expects.
                return _server.Url("/missing.png");
            case "server-error":
                _server.Map("/broken", 500, "oops"u8.ToArray(), "text/plain");
                return _server.Url("/broken");
            case "truncated":
                // The first half still begins like a PNG, so it is recognised as a picture and
                // fails only in decoding, unlike the HTML page below.
                _server.Map("/half.png", 200, png[..(png.Length / 2)]);
                return _server.Url("/half.png");
            case "not-a-picture":
                _server.Map("/page", 200, "<html><body>hello</body></html>"u8.ToArray(), "text/html");
                return _server.Url("/page");
            case "bomb":
                // The picture only claims this size. It has to be refused on that claim, since
                // 50000 x 50000 is 2.5 billion pixels to make room for.
                _server.Map("/bomb.png", 200, Pictures.PngClaiming(50000, 50000));
                return _server.Url("/bomb.png");
            case "too-wide":
                // Only 9,000 pixels in all, so it is the length of one side that gets it refused.
                _server.Map("/wide.png", 200, Pictures.PngClaiming(9000, 1));
                return _server.Url("/wide.png");
            case "too-many-pixels":
                // Each side is shorter than the 9000 refused above, but together they make 49
                // million pixels, so this tests the limit on the total.
                _server.Map("/big.png", 200, Pictures.PngClaiming(7000, 7000));
                return _server.Url("/big.png");
            case "declared-too-long":
                // Sends the head alone, declaring 26 MB, so the refusal has to come from the
                // declared length without a body to count.
                _server.Map("/huge.png", (stream, token) =>
                    LocalHttpServer.WriteHead(stream, 200, token, ("Content-Length", (26L * 1024 * 1024).ToString())));
                return _server.Url("/huge.png");
            case "streams-too-long":
                _server.Map("/endless.png", async (stream, token) =>
                {
                    // A chunked answer declares no length, so the client can find the excess only
                    // by counting what arrives.
                    await LocalHttpServer.WriteHead(stream, 200, token, ("Transfer-Encoding", "chunked"));
                    var chunk = new byte[1024 * 1024];
                    // Each chunk starts with its length in hexadecimal on a line of its own, here
                    // 100000 for 1 MB, and ends with the line break written after the data.
                    var size = System.Text.Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n");
                    // 40 MB at most: the client hangs up at 25.
                    for (int i = 0; i < 40; i++)
                    {
                        await stream.WriteAsync(size, token);
                        await stream.WriteAsync(chunk, token);
                        await stream.WriteAsync("\r\n"u8.ToArray(), token);
                    }
                });
                return _server.Url("/endless.png");
            case "redirect-to-file":
                _server.Redirect("/sneaky", "file:///etc/passwd");
                return _server.Url("/sneaky");
            case "redirect-loop":
                // Leads back to itself, so only the limit on the number of redirects ends it.
                _server.Redirect("/loop", "/loop");
                return _server.Url("/loop");
            case "stalls":
                _server.Map("/slow.png", async (stream, token) =>
                {
                    // Promises the whole picture but sends 20 bytes and then goes silent, so the
                    // connection stays open and unfinished well past Quick's one second.
                    await LocalHttpServer.WriteHead(stream, 200, token, ("Content-Length", png.Length.ToString()));
                    await stream.WriteAsync(png.AsMemory(0, 20), token);
                    await Task.Delay(TimeSpan.FromSeconds(10), token);
                });
                return _server.Url("/slow.png");
            case "refused":
                // Port 0 lets the system pick a free port. It must be read before Stop, and once
                // the listener is closed nothing answers there, so the connection is refused.
                var closed = new TcpListener(IPAddress.Loopback, 0);
                closed.Start();
                int port = ((IPEndPoint)closed.LocalEndpoint).Port;
                closed.Stop();
                return $"http://127.0.0.1:{port}/picture.png";
            case "file-address":
                // Refused for its scheme, so neither this address nor the ftp one needs a route or
                // a server.
                return "file:///etc/passwd";
            case "ftp-address":
                return "ftp://127.0.0.1/picture.png";
            default:
                throw new ArgumentException(failure);
        }
    }
}
