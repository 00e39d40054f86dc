using System.Net.Http;

namespace Corvath.Engine.Services;

/// <summary>
/// An asynchronous web request for text or bytes. Start it with <see cref="Send"/> and poll <see cref="IsDone"/>
/// (or yield it from a routine). It never throws into the frame loop: every failure, time-out or oversize answer
/// ends as <see cref="Error"/> text.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private Task? _task;
    private volatile bool _done;

    public WebRequest(string url) => Url = url;

    public static WebRequest Get(string url) => new(url);

    public string Url { get; }

    /// <summary>Gives up after this many seconds of real time (default 30).</summary>
    public float TimeoutSeconds { get; set; } = 30f;

    /// <summary>Largest body accepted, in bytes (default 4 MiB).</summary>
    public long MaxBytes { get; set; } = 4L * 1024 * 1024;

    public bool IsDone => _done;

    /// <summary>Null on success; otherwise what went wrong (network, HTTP status, time-out, size).</summary>
    public string? Error { get; private set; }

    public int ResponseCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text ("" until done or on failure).</summary>
    public string Text => Bytes.Length == 0 ? "" : System.Text.Encoding.UTF8.GetString(Bytes);

    bool IYieldInstruction.KeepWaiting => !_done;

    /// <summary>Starts the request on the thread pool; returns itself for chaining.</summary>
    public WebRequest Send()
    {
        if (_task is not null) return this;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish($"Unsupported address '{Url}': only http and https are fetched.", 0, []);
            _task = Task.CompletedTask;
            return this;
        }
        _task = Task.Run(() => RunAsync(uri));
        return this;
    }

    private async Task RunAsync(Uri uri)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.05, TimeoutSeconds)));
        try
        {
            using var response = await SharedClient.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is long len && len > MaxBytes)
            {
                Finish($"Response too large: {len} bytes (limit {MaxBytes}).", code, []);
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buffer = new byte[16384];
            int read;
            while ((read = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (ms.Length + read > MaxBytes)
                {
                    Finish($"Response too large: more than {MaxBytes} bytes.", code, []);
                    return;
                }
                ms.Write(buffer, 0, read);
            }
            if (!response.IsSuccessStatusCode)
            {
                Finish($"HTTP/1.1 {code} {response.ReasonPhrase}", code, ms.ToArray());
                return;
            }
            Finish(null, code, ms.ToArray());
        }
        catch (OperationCanceledException)
        {
            Finish($"Request timed out after {TimeoutSeconds:0.##} s.", 0, []);
        }
        catch (Exception e)
        {
            Finish($"Request failed: {e.Message}", 0, []);
        }
    }

    private void Finish(string? error, int code, byte[] bytes)
    {
        Error = error;
        ResponseCode = code;
        Bytes = bytes;
        _done = true;
    }
}
