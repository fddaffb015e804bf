/*
 * Accepts connections on a loopback port, reads one request from each, stores its first line and
 * body, waits if asked and sends the configured reply. The constructor starts Loop in the
 * background, and Loop gives each client its own Serve task, so slow replies can overlap. Requests
 * and RequestBodies grow together under the lock on Requests, which a reader should take too.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Splinerush.Game.Tests.Services;

/// <summary>A one-route HTTP server on 127.0.0.1 for tests: answers every request with the reply set, records bodies.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads back the real one.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    public int Status = 200;
    public string Body = "{}";
    public TimeSpan Delay = TimeSpan.Zero;
    public readonly List<string> Requests = new();
    public readonly List<string> RequestBodies = new();

    public LoopbackHttpServer()
    {
        listener.Start();
        _ = Task.Run(Loop);
    }

    public string Url(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener in Dispose ends the wait with an exception,
            // which is how the loop finishes.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 4096, leaveOpen: true);
                string requestLine = await reader.ReadLineAsync();
                int contentLength = 0; string line;
                // A blank line ends the headers. The slice skips the 15 characters of
                // "Content-Length:", and without that header the body counts as empty.
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) contentLength = int.Parse(line[15..].Trim());
                var body = new char[contentLength];
                int read = 0;
                // A read may return only part of the body, so it repeats until the length is
                // reached or the client closes.
                while (read < contentLength) { int n = await reader.ReadAsync(body, read, contentLength - read); if (n <= 0) break; read += n; }
                // Recorded before the delay, so a test can see the request while its reply is
                // still held back.
                lock (Requests) { Requests.Add(requestLine); RequestBodies.Add(new string(body, 0, read)); }
                if (Delay > TimeSpan.Zero) await Task.Delay(Delay, stop.Token);
                var payload = Encoding.UTF8.GetBytes(Body);
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head);
                await stream.WriteAsync(payload);
            }
            catch { /* a client that hangs up mid-reply is one of the cases served */ }
        }
    }

    public void Dispose() { stop.Cancel(); listener.Stop(); }
}
