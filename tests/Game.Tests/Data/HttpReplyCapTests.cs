/*
 * Answers a POST with a 50 MB reply from a loopback server and checks that HttpFetch reports
 * success while most of the body stays unsent. Handler and test share one counter, hence the
 * interlocked access.
 */
using Splinerush.Game.Platform;
using Xunit;

namespace Splinerush.Game.Tests.Data;

/// <summary>A collector that answers a POST with a huge body: the game reads none of it.</summary>
public sealed class HttpReplyCapTests
{
    [Fact]
    public async Task AHugeReplyToAPostIsNeverRead()
    {
        const long Huge = 50L << 20;
        long written = 0;
        var chunk = new byte[64 << 10];
        using var server = new LoopbackHttpServer(async ctx =>
        {
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentLength64 = Huge;
            try
            {
                while (Interlocked.Read(ref written) < Huge)
                {
                    await ctx.Response.OutputStream.WriteAsync(chunk);
                    Interlocked.Add(ref written, chunk.Length);
                }
            }
            catch (Exception e) when (e is System.Net.HttpListenerException or IOException or ObjectDisposedException) { /* the client hung up, as it should */ }
        });

        var (ok, error) = await HttpFetch.PostJsonAsync(server.Address + "/collect", "{\"event\":\"x\"}", TimeSpan.FromSeconds(10));
        Assert.True(ok, error);
        // Leaves time for the count to grow if something were still draining the reply after the
        // call returned.
        await Task.Delay(300);
        // The count covers bytes the transport accepted, buffered ones included, so the limit
        // leaves slack: 52,428,800 / 4 = 13,107,200 bytes.
        Assert.True(Interlocked.Read(ref written) < Huge / 4, $"{Interlocked.Read(ref written) >> 20} MB of the reply went to the game");
    }
}
