/*
 * Runs a small HTTP server inside the test process so that client code can be tested against
 * chosen replies. The constructor starts the listener and then the accept loop, which hands each
 * request to its own task, so a slow handler does not hold up the next request. Disposing closes
 * the listener, which ends the loop's pending wait.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Splinerush.Game.Tests.Data;

/// <summary>A one-route HTTP server on 127.0.0.1 and a free port, answering every request with the handler.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Func<HttpListenerContext, Task> handler;
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    public string Address { get; }
    public int Requests;
    public string LastPath;
    public string LastMethod;

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        int port = FreePort();
        Address = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Address + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    public static LoopbackHttpServer Replying(int status, string body, int delayMs = 0) => new(async ctx =>
    {
        if (delayMs > 0) await Task.Delay(delayMs);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        var bytes = Encoding.UTF8.GetBytes(body);
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    });

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port, which is needed because the
    /// listener's prefix must name a concrete one.
    /// </summary>
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Counted before the handler starts, so a request whose handler throws is counted too.
            Interlocked.Increment(ref Requests);
            LastPath = ctx.Request.Url?.AbsolutePath;
            LastMethod = ctx.Request.HttpMethod;
            // A handler has to finish its response itself; only one that throws gets the response
            // aborted here, so the client is not left waiting.
            _ = Task.Run(async () =>
            {
                try { await handler(ctx); }
                catch (Exception) { try { ctx.Response.Abort(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { /* the client is gone */ } }
            });
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { /* closed already */ }
        try { loop.Wait(2000); } catch (AggregateException) { /* the loop ends with the listener */ }
    }
}
