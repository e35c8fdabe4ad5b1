/*
 * Plays a scripted HTTP server over raw TCP, so tests can send answers a real server would not.
 * The constructor starts listening and runs AcceptAsync in the background, which gives each
 * connection its own task: read the request, record its head, run the script. Streaming and
 * Answering supply ready scripts, and Write and Put help to build their output. Scripts receive a
 * token that DisposeAsync cancels, so they may wait on it forever to keep a connection open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Crumbo.Leaderboard.Tests.Support;

/// <summary>
/// A misbehaving database on a loopback port: each connection's request head is read, then the test's
/// script writes whatever it likes (or nothing) to the socket.
/// </summary>
public sealed class CannedServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide. The
    /// real number is known only after Start, and Address reads it from the listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, NetworkStream, CancellationToken, Task> _script;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Shared by the accept loop and DisposeAsync, so it is locked on both sides.
    /// </summary>
    private readonly List<TcpClient> _clients = new();
    private readonly Task _loop;

    public CannedServer(Func<string, NetworkStream, CancellationToken, Task> script)
    {
        _script = script;
        _listener.Start();
        // Started last, because the loop needs the script and a listening socket.
        _loop = Task.Run(AcceptAsync);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
    public List<string> Requests { get; } = new();

    /// <summary>Answers every request with an event stream made of <paramref name="events"/>, then keeps it open.</summary>
    public static CannedServer Streaming(params string[] events) => new(async (_, s, cancel) =>
    {
        // No Content-Length is sent, so the client cannot expect the answer to end after a given
        // size and keeps reading events.
        await Write(s, "HTTP/1.1 200 OK\r\nContent-Type: text/event-stream\r\nCache-Control: no-cache\r\n\r\n");
        foreach (var e in events) await Write(s, e);
        await Task.Delay(Timeout.Infinite, cancel);
    });

    public static CannedServer Answering(string status, string contentType, string body) => new(async (_, s, _) =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        // The length counts UTF-8 bytes, not characters. It tells the client where the body ends,
        // as the socket itself stays open until DisposeAsync.
        await Write(s, $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(bytes);
    });

    public static async Task Write(NetworkStream s, string text)
    {
        await s.WriteAsync(Encoding.UTF8.GetBytes(text));
        await s.FlushAsync();
    }

    /// <summary>One put event carrying <paramref name="dataJson"/> at the query's root.</summary>
    public static string Put(string dataJson) => "event: put\ndata: {\"path\":\"/\",\"data\":" + dataJson + "}\n\n";

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the accept throw, which is the normal way
            // out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_clients) _clients.Add(client);
            // Not awaited, so a script that holds its connection open does not keep the next
            // client waiting. Exceptions are swallowed inside, since a client hanging up or a
            // cancelled wait is expected here.
            _ = Task.Run(async () =>
            {
                try
                {
                    var s = client.GetStream();
                    var head = await ReadHeadAsync(s);
                    lock (Requests) Requests.Add(head);
                    await _script(head, s, _stop.Token);
                }
                catch (Exception) { }
            });
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream s)
    {
        var sb = new StringBuilder();
        var buffer = new byte[1];
        // Reads one byte at a time so as to stop exactly after the blank line and leave the body's
        // bytes in the stream.
        while (!sb.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(buffer) == 0) break;
            sb.Append((char)buffer[0]);
        }
        var head = sb.ToString();
        var length = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        // A request body is read and thrown away, so only the head reaches the script and
        // Requests.
        if (length is not null && int.TryParse(length.Split(':')[1].Trim(), out var n))
        {
            var body = new byte[n];
            var read = 0;
            // A single read may return fewer bytes than asked for, so it repeats until n have
            // arrived or the client closes.
            while (read < n) { var k = await s.ReadAsync(body.AsMemory(read)); if (k == 0) break; read += k; }
        }
        return head;
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first releases waiting scripts and the accept loop. Closing the clients then
        // breaks off socket reads and writes still in progress, and only the loop is awaited.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
        try { await _loop; } catch (Exception) { }
    }
}
