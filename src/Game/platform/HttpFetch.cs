using System.Net.Http;
using Splinerush.Engine;

namespace Splinerush.Game.Platform;

/// <summary>Plain HTTP GET/POST for the game's services: http(s) only, a time-out, a cap on the reply size.</summary>
public static class HttpFetch
{
    public const int DefaultMaxBytes = 64 * 1024;

    /// <summary>
    /// The one client of every service: no redirects, the system's proxy rule (http_proxy, https_proxy, no_proxy)
    /// for all of them, and no reply buffered past the cap.
    /// </summary>
    internal static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = true })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = DefaultMaxBytes,
    };
    static HttpClient client => Client;

    public static bool IsHttpAddress(string address, out Uri uri)
        => Uri.TryCreate(address, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>GET the address; the reply body as text, or an error explaining why not. Never throws.</summary>
    public static async Task<(bool ok, string body, string error)> GetTextAsync(string address, TimeSpan timeout, int maxBytes = DefaultMaxBytes)
    {
        if (!IsHttpAddress(address, out var uri)) return (false, null, $"not an http address: '{address}'");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            // Returning once the headers are in lets an oversized reply be refused before its body
            // is buffered; the same token still covers the reads below.
            using var reply = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode) return (false, null, $"status {(int)reply.StatusCode}");
            // With no Content-Length header the comparison with null is false, and the read loop
            // enforces the limit instead.
            if (reply.Content.Headers.ContentLength > maxBytes) return (false, null, $"reply too large ({reply.Content.Headers.ContentLength} bytes)");
            using var stream = await reply.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            // The spare byte tells a full reply from an oversized one: with maxBytes 65536, a body
            // of 65536 bytes passes, while one of 65537 fills the buffer, ends the loop and is
            // rejected.
            var buffer = new byte[maxBytes + 1];
            int total = 0, read;
            while (total <= maxBytes && (read = await stream.ReadAsync(buffer.AsMemory(total, buffer.Length - total), cts.Token).ConfigureAwait(false)) > 0) total += read;
            if (total > maxBytes) return (false, null, $"reply too large (over {maxBytes} bytes)");
            return (true, System.Text.Encoding.UTF8.GetString(buffer, 0, total), null);
        }
        catch (OperationCanceledException) { return (false, null, $"timed out after {timeout.TotalSeconds:0.#} s"); }
        catch (HttpRequestException e) { return (false, null, e.Message); }
        catch (IOException e) { return (false, null, e.Message); }
    }

    /// <summary>POST a JSON body; true on a 2xx status. The reply's body is never read (a collector has nothing to say). Never throws.</summary>
    public static async Task<(bool ok, string error)> PostJsonAsync(string address, string json, TimeSpan timeout)
    {
        if (!IsHttpAddress(address, out var uri)) return (false, $"not an http address: '{address}'");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json") };
            using var reply = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            return reply.IsSuccessStatusCode ? (true, null) : (false, $"status {(int)reply.StatusCode}");
        }
        catch (OperationCanceledException) { return (false, "timed out"); }
        catch (HttpRequestException e) { return (false, e.Message); }
        catch (IOException e) { return (false, e.Message); }
    }
}
