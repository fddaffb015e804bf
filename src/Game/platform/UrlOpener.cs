using System.Diagnostics;
using Splinerush.Engine;

namespace Splinerush.Game.Platform;

/// <summary>
/// The one way the game opens an outside link (store pages, web pages). Only absolute http(s) addresses and
/// the store's "market" links pass, without spaces, quotes or control characters; a web address is handed to
/// the system browser as one argument, never through a shell, so a configured address cannot smuggle in a
/// command. A desktop has no store app: a market link is only logged.
/// </summary>
public static class UrlOpener
{
    /// <summary>Starts the process; tests replace it to see what would be launched.</summary>
    public static Func<ProcessStartInfo, bool> Launch { get; set; } = DefaultLaunch;

    /// <summary>Hands a checked link on; replaced by tests.</summary>
    public static Action<string> Handler { get; set; } = DefaultHandler;

    /// <summary>True when <paramref name="url"/> is an absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool IsSafe(string url, out Uri uri)
    {
        uri = null;
        if (!Clean(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>A safe web address, or a store link of the form market://…</summary>
    public static bool IsAllowed(string url)
    {
        if (IsSafe(url, out _)) return true;
        return Clean(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == "market";
    }

    static bool Clean(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (char ch in url)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch) || ch == '"' || ch == '\\') return false;
        return true;
    }

    /// <summary>Opens the link when it is allowed; a refused one is logged and reported false.</summary>
    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning("URL refused: not an http(s) or store address.");
            return false;
        }
        try { Handler?.Invoke(url); return true; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("URL could not be opened: " + e.Message);
            return false;
        }
    }

    static void DefaultHandler(string url)
    {
        if (IsSafe(url, out var uri)) Launch(StartInfoFor(uri.AbsoluteUri));
        else Log.Info("Open URL: " + url);
    }

    public static void Reset() { Handler = DefaultHandler; Launch = DefaultLaunch; }

    /// <summary>The platform's opener with the address as its single argument, no shell.</summary>
    public static ProcessStartInfo StartInfoFor(string absoluteUri)
    {
        string program = OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows()) info.ArgumentList.Add("url.dll,FileProtocolHandler");
        info.ArgumentList.Add(absoluteUri);
        return info;
    }

    static bool DefaultLaunch(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }
}
