using Corvath.Engine.Diagnostics;
using System.Net.Http;
using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;

namespace Corvath.Engine.Services;

/// <summary>
/// An asynchronous web request for text or bytes. OnStarted it with <see cref="Send"/> and poll <see cref="IsDone"/>
/// (or yield it from a routine). It never throws into the frame loop: every failure, time-out or oversize answer
/// ends as <see cref="Error"/> text. Besides http and https it reads <c>file://</c> addresses, but only inside the
/// streaming-assets and persistent data folders (the game reads its shipped documents that way).
/// </summary>
public sealed class WebRequest : IYieldInstruction, IOutsideWork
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
    // False while the engine's outside waits hold the answer back until a frame's start (see OutsideWaits).
    private volatile bool _letThrough = true;

    public WebRequest(string url) => Url = url;

    public static WebRequest Get(string url) => new(url);

    /// <summary>A request whose body is decoded as a picture into <see cref="Image"/>; bytes that are not one end as an error.</summary>
    public static WebRequest GetImage(string url) => new(url) { DecodeImage = true };

    /// <summary>Decode the body into <see cref="Image"/> on the worker thread.</summary>
    public bool DecodeImage { get; init; }

    /// <summary>The decoded picture of an image request (null until done or on failure).</summary>
    public ImageData? Image { get; private set; }

    public string Url { get; }

    /// <summary>Gives up after this many seconds of real time (default 30).</summary>
    public float TimeoutSeconds { get; set; } = 30f;

    /// <summary>Largest body accepted, in bytes (default 4 MiB).</summary>
    public long MaxBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>True once the request has ended and, where the engine holds outside work to frame starts, a frame
    /// has begun since.</summary>
    public bool IsDone => _done && _letThrough;

    /// <summary>Null on success; otherwise what went wrong (network, HTTP status, time-out, size).</summary>
    public string? Error { get; private set; }

    public int ResponseCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text ("" until done or on failure).</summary>
    public string Text => Bytes.Length == 0 ? "" : System.Text.Encoding.UTF8.GetString(Bytes);

    bool IYieldInstruction.KeepWaiting => !IsDone;

    Task IOutsideWork.Work => _task ?? Task.CompletedTask;

    void IOutsideWork.LetThrough() => _letThrough = true;

    /// <summary>Starts the request on the thread pool; returns itself for chaining.</summary>
    public WebRequest Send()
    {
        if (_task is not null) return this;
        if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            string? path = ConfinedFilePath(uri);
            if (path is null)
            {
                Finish($"Refused address {LogText.Quote(Url)}: files are read only from the streaming-assets and data folders.", 0, []);
                _task = Task.CompletedTask;
                return this;
            }
            Start(() => ReadFileAsync(path));
            return this;
        }
        if (uri is null || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish($"Unsupported address {LogText.Quote(Url)}: only http, https and file addresses are fetched.", 0, []);
            _task = Task.CompletedTask;
            return this;
        }
        Start(() => RunAsync(uri));
        return this;
    }

    /// <summary>Runs the work on the thread pool; where the engine holds outside work, the answer reaches the game at
    /// a frame's start (see OutsideWaits).</summary>
    private void Start(Func<Task> work)
    {
        var waits = OutsideWaits.Of(EngineContext.CurrentOrNull);
        if (waits is not null) _letThrough = false;
        _task = Task.Run(work);
        waits?.Track(this, TimeoutSeconds, Url);
    }

    // Runs on the main thread (inside Send), where the engine's folders are known.
    private static string? ConfinedFilePath(Uri uri)
    {
        var engine = EngineContext.CurrentOrNull;
        if (engine?.GetService<AppServices>() is not { } app) return null;
        string full = Path.GetFullPath(uri.LocalPath);
        foreach (var root in (ReadOnlySpan<string>)[app.ShippedFilesPath, app.PersistentDataPath])
        {
            string r = Path.GetFullPath(root);
            if (!Path.EndsInDirectorySeparator(r)) r += Path.DirectorySeparatorChar;
            if (full.StartsWith(r, StringComparison.Ordinal)) return full;
        }
        return null;
    }

    private async Task ReadFileAsync(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { Finish($"File not found: {LogText.Quote(path)}.", 404, []); return; }
            if (info.Length > MaxBytes) { Finish($"Response too large: {info.Length} bytes (limit {MaxBytes}).", 200, []); return; }
            var bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
            Finish(null, 200, bytes);
        }
        catch (Exception e)
        {
            Finish($"Request failed: {e.Message}", 0, []);
        }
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
        if (error is null && DecodeImage)
        {
            Image = ImageData.Decode(bytes, out error);
            if (error is not null) bytes = [];
        }
        Error = error;
        ResponseCode = code;
        Bytes = bytes;
        _done = true;
    }
}
