using Splinerush.Engine;

namespace Splinerush.Game;

/// <summary>
/// The one way the game opens an outside link (store pages). Only store and web links pass, and only
/// without spaces or control characters, so nothing typed or fetched can turn a link into a command.
/// The device's opener is a hook; this machine has none and only logs the request.
/// </summary>
public static class UrlOpener
{
    static readonly string[] allowedSchemes = { "market", "https", "http" };

    /// <summary>Hands a checked link to the device; replaced by the platform layer (and by tests).</summary>
    public static Action<string> Handler = url => Log.Info("Open URL: " + url);

    /// <summary>True when the link was valid and handed on.</summary>
    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning("URL refused: " + (url ?? "<null>"));
            return false;
        }
        Handler?.Invoke(url);
        return true;
    }

    public static bool IsAllowed(string url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (char ch in url) if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (Array.IndexOf(allowedSchemes, uri.Scheme.ToLowerInvariant()) < 0) return false;
        return uri.Scheme == "market" || !string.IsNullOrEmpty(uri.Host);
    }

    public static void Reset() => Handler = url => Log.Info("Open URL: " + url);
}
