using System.Diagnostics;
using Splinerush.Engine;

namespace Splinerush.Game;

/// <summary>
/// Opens a web or store address in the system browser. Only absolute http(s) and store ("market") addresses pass, and the browser
/// is started directly with the address as one argument, never through a shell, so a configured address
/// cannot smuggle in a command.
/// </summary>
public static class UrlOpener
{
    /// <summary>Starts the process; tests replace it to see what would be launched.</summary>
    public static Func<ProcessStartInfo, bool> Launch = DefaultLaunch;

    /// <summary>The store app's own scheme, for the store pages of other games.</summary>
    public const string StoreScheme = "market";

    /// <summary>True when <paramref name="url"/> is an absolute http, https or store address with a host and no spaces or control characters.</summary>
    public static bool IsSafe(string url, out Uri uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (char ch in url)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch) || ch == '"' || ch == '\\') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != StoreScheme) return false;
        if (string.IsNullOrEmpty(parsed.Host) || !string.IsNullOrEmpty(parsed.UserInfo)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Opens the address when it is safe; an unsafe or failing one is logged and reported false.</summary>
    public static bool Open(string url)
    {
        if (!IsSafe(url, out var uri))
        {
            Log.Warning("URL refused: not an http(s) or store address.");
            return false;
        }
        // A store link goes as written: its normal form would add a "/" the store does not expect.
        var info = StartInfoFor(uri.Scheme == StoreScheme ? url : uri.AbsoluteUri);
        try { return Launch(info); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning("URL could not be opened: " + e.Message);
            return false;
        }
    }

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
