/*
 * Answers HTTP requests for the download tests from a table of canned replies. The constructor
 * starts listening and leaves AcceptLoop running in the background, which hands each connection to
 * its own Handle task. Handle reads the request head, records the path in Requests, looks up the
 * reply and closes the connection. Tests add routes from their own thread meanwhile, hence the
 * concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvath.Game.Tests.Ads;

/// <summary>What the loopback server answers for one path; <see cref="Hang"/> keeps the connection open unanswered.</summary>
internal sealed record Reply(int Status, byte[] Body, bool Hang = false)
{
    public static Reply Text(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
    public static Reply Bytes(byte[] body) => new(200, body);
    /// <summary>
    /// Status and body are never sent for this reply, since Handle checks Hang before it writes
    /// anything.
    /// </summary>
    public static readonly Reply Never = new(0, [], Hang: true);
}

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 with a fixed table of paths; unknown paths get 404.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers of parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Reply> _routes = new();

    public LoopbackServer()
    {
        _listener.Start();
        // The chosen port is known only once the listener has started.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Paths requested so far, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>
    /// Returns the server so that routes can be chained onto the constructor; a second reply for a
    /// path replaces the first.
    /// </summary>
    public LoopbackServer Serve(string path, Reply reply)
    {
        _routes[path] = reply;
        return this;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buf = new byte[1];
            // Reading single bytes stops exactly at the blank line that ends the head; 16384
            // characters is the limit for a head without one.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16384)
            {
                if (await stream.ReadAsync(buf, _stop.Token) == 0) return;
                head.Append((char)buf[0]);
            }
            // The path is the second word of the request line: "GET /config.xml HTTP/1.1" gives
            // "/config.xml".
            string path = head.ToString().Split(' ')[1];
            // Recorded before the reply is chosen, so a test can see that a hanging request has
            // arrived.
            Requests.Enqueue(path);
            var reply = _routes.TryGetValue(path, out var r) ? r : Reply.Text("not here", 404);
            if (reply.Hang)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            string header = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Error")}\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
            await stream.WriteAsync(reply.Body, _stop.Token);
        }
        catch (Exception) { /* the test ended or the client went away */ }
    }

    public void Dispose()
    {
        // Cancelling releases the pending accept, the reads and the hanging replies, which all
        // wait on this token.
        _stop.Cancel();
        _listener.Stop();
    }
}
