/*
 * Runs web requests against a small local server, local files and bad addresses, and checks that
 * each ends with either a result or an error text. LoopbackServer accepts connections in the
 * background and picks its answer from the request path. Most tests send through Await, which
 * blocks until the request is done; the routine test steps frames instead. A server must be
 * disposed after its test, since that is what ends its pending waits.
 */
using System.Net.Sockets;
using System.Net;
using System.Text;
using Corvath.Engine.Core;
using Corvath.Engine.Services;
using WebRequest = Corvath.Engine.Services.WebRequest;

namespace Corvath.Engine.Tests;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers by path; "/hang" never answers.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in different tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// The chosen port is known only after Start, which the constructor calls. The path must begin
    /// with a slash.
    /// </summary>
    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose makes the pending accept throw, and that ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Each connection is served on its own task, so a hanging one does not hold up the
            // next accept.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buf = new byte[1024];
            // A request can arrive in several reads, so text is gathered until the blank line that
            // ends the headers.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buf, _stop.Token);
                // Zero bytes means the client closed before finishing its request.
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            // The second word of the request line: "GET /hello HTTP/1.1" gives "/hello".
            string path = request.ToString().Split(' ')[1];
            string head;
            byte[] body;
            switch (path)
            {
                case "/hello":
                    body = Encoding.UTF8.GetBytes("héllo");
                    // The length counts bytes, not characters: "héllo" is 5 characters but 6 bytes
                    // in UTF-8.
                    head = $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n";
                    break;
                case "/missing":
                    body = Encoding.UTF8.GetBytes("no such page");
                    head = $"HTTP/1.1 404 Not Found\r\nContent-Length: {body.Length}\r\n";
                    break;
                case "/big-declared":
                    // Four times the 1000-byte limit used by the test, with the size announced up
                    // front. Without a declared length, the excess shows only as the body is read.
                    body = new byte[4000];
                    head = $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\n";
                    break;
                case "/big-undeclared":
                    body = new byte[4000];
                    head = "HTTP/1.1 200 OK\r\n"; // no length: the body runs to the close
                    break;
                case "/hang":
                    // Ends only when Dispose cancels the token; the exception is swallowed below.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                default:
                    body = [];
                    head = "HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\n";
                    break;
            }
            // Adds the blank line that every head above leaves out. Disposing the client
            // afterwards closes the connection, which marks the end of a body without a length.
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head + "Connection: close\r\n\r\n"), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
        }
        catch (Exception) { /* the test ended or the client gave up */ }
    }

    public void Dispose()
    {
        // Cancelling releases the accept loop, unfinished reads and "/hang".
        _stop.Cancel();
        _listener.Stop();
    }
}

public class WebRequestTests
{
    // These requests run outside any frame loop. A headless engine an earlier test left current on this thread would
    // hold their answers for a frame start that never comes, so each test gets a bare engine of its own.
    public WebRequestTests() => _ = new Core.EngineContext();

    /// <summary>
    /// Sends and blocks for up to 20 seconds without stepping a frame. Limits must be set before
    /// the call; the same request is returned so that checks can follow directly.
    /// </summary>
    private static WebRequest Await(WebRequest r)
    {
        r.Send();
        Assert.True(SpinWait.SpinUntil(() => r.IsDone, TimeSpan.FromSeconds(20)), "the request never finished");
        return r;
    }

    [Fact]
    public void SuccessGivesTheBodyAsTextAndBytes()
    {
        using var server = new LoopbackServer();
        var r = Await(WebRequest.Get(server.Url("/hello")));
        Assert.Null(r.Error);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal("héllo", r.Text);
        Assert.Equal(6, r.Bytes.Length);
    }

    [Theory]
    [InlineData("/missing", 0, "404")]
    [InlineData("/other", 0, "500")]
    [InlineData("/big-declared", 1000, "too large")]
    [InlineData("/big-undeclared", 1000, "too large")]
    public void FailuresEndAsErrorText(string path, long maxBytes, string expected)
    {
        using var server = new LoopbackServer();
        var r = WebRequest.Get(server.Url(path));
        // A zero in the table means the default limit stays.
        if (maxBytes > 0) r.MaxBytes = maxBytes;
        Await(r);
        Assert.NotNull(r.Error);
        Assert.Contains(expected, r.Error);
        // A body over the limit leaves no partial bytes behind.
        if (maxBytes > 0) Assert.Empty(r.Bytes);
    }

    [Fact]
    public void ASilentServerTimesOut()
    {
        using var server = new LoopbackServer();
        var r = WebRequest.Get(server.Url("/hang"));
        // Far below Await's 20 seconds, so it is the request's own timeout that ends the wait.
        r.TimeoutSeconds = 0.3f;
        Await(r);
        Assert.StartsWith("Request timed out", r.Error);
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/", "Request failed")] // nothing listens on port 1
    [InlineData("not an address", "Unsupported address")]
    [InlineData("ftp://127.0.0.1/x", "Unsupported address")]
    public void UnreachableOrUnsupportedAddressesEndAsErrorText(string url, string expected)
    {
        var r = Await(WebRequest.Get(url));
        Assert.StartsWith(expected, r.Error);
        // After a failure the text is empty, not null.
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void FilesAreReadOnlyInsideTheGameFolders()
    {
        var t = new TestEngine();
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var app = new AppServices(t.Engine, new AppSettings { DataFolder = dir.Path });
        // The service carries the data folder, so it is registered before any file request is
        // sent.
        t.Engine.SetService(app);
        app.Data.WriteAllText("doc.xml", "<a/>");
        File.WriteAllText(outside.File("secret.txt"), "no");

        Assert.Equal("<a/>", Await(WebRequest.Get(new Uri(dir.File("doc.xml")).AbsoluteUri)).Text);
        Assert.StartsWith("File not found", Await(WebRequest.Get(new Uri(dir.File("nope.xml")).AbsoluteUri)).Error);
        // This file does exist, so the refusal comes from where it lies; the missing file inside
        // the folder gets a different error.
        Assert.StartsWith("Refused address", Await(WebRequest.Get(new Uri(outside.File("secret.txt")).AbsoluteUri)).Error);
    }

    /// <summary>A 2x1 24-bit BMP: a red pixel, then a blue one.</summary>
    private static byte[] TwoPixelBmp()
    {
        var b = new List<byte>();
        // BMP numbers are little-endian: U16 writes the low byte first, and U32 writes the low
        // half first.
        void U16(int v) { b.Add((byte)v); b.Add((byte)(v >> 8)); }
        void U32(int v) { U16(v & 0xFFFF); U16(v >> 16); }
        // Headers of 14 and 40 bytes put the pixels at offset 54. Two 3-byte pixels make 6 bytes,
        // padded to 8 because rows are multiples of four, for 62 in total.
        b.Add((byte)'B'); b.Add((byte)'M'); U32(14 + 40 + 8); U32(0); U32(14 + 40);
        U32(40); U32(2); U32(1); U16(1); U16(24); U32(0); U32(8); U32(2835); U32(2835); U32(0); U32(0);
        b.AddRange(new byte[] { 0, 0, 255, 255, 0, 0, 0, 0 }); // BGR red, BGR blue, row padding
        return b.ToArray();
    }

    [Fact]
    public void ImageRequestsDecodeToRgbaOrEndAsAnError()
    {
        var t = new TestEngine();
        using var dir = new TempFolder();
        var app = new AppServices(t.Engine, new AppSettings { DataFolder = dir.Path });
        t.Engine.SetService(app);
        app.Data.WriteAllBytes("icon.bmp", TwoPixelBmp());
        app.Data.WriteAllText("icon.txt", "not a picture");

        var ok = Await(WebRequest.GetImage(new Uri(dir.File("icon.bmp")).AbsoluteUri));
        Assert.Null(ok.Error);
        Assert.Equal((2, 1), (ok.Image!.Width, ok.Image.Height));
        // Blue and red are swapped into RGBA order, alpha is filled with 255 and the row padding
        // is gone.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, ok.Image.Rgba);

        var bad = Await(WebRequest.GetImage(new Uri(dir.File("icon.txt")).AbsoluteUri));
        // The file can be read but not decoded, so the request ends with an error and no image.
        Assert.StartsWith("Not an image", bad.Error);
        Assert.Null(bad.Image);
    }

    private sealed class Fetcher : Logic
    {
        public string? Result;
        public System.Collections.IEnumerator Fetch(string url)
        {
            var r = WebRequest.Get(url).Send();
            // Yielding the request suspends the routine until it is done. Result stays null until
            // then, and the test's loop uses that as its signal.
            yield return r;
            Result = r.Error ?? r.Text;
        }
    }

    [Fact]
    public void ARoutineWaitsForTheRequestWithoutBlockingFrames()
    {
        using var server = new LoopbackServer();
        Fetcher? f = null;
        var t = new TestEngine(_ => f = new SceneObject("f").AddComponent<Fetcher>());
        // The builder has already run inside the constructor, so f is set here.
        f!.StartRoutine(f.Fetch(server.Url("/hello")));
        int frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A failed request also sets Result, so the loop ends early and the comparison below shows
        // the error text.
        while (f.Result is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            t.Step();
            frames++;
            // Gives the background request time to progress between frames.
            Thread.Sleep(1);
        }
        Assert.Equal("héllo", f.Result);
        Assert.True(frames >= 1); // the answer arrived in a later frame, polled by the routine
    }
}
