using System.Diagnostics;

namespace Splinerush.Game.Access;

/// <summary>A voice that reads texts out; <see cref="Speak"/> never waits for it.</summary>
public interface ISpeechService
{
    bool Available { get; }
    void Speak(string text);
}

public enum SpeechPlatform : byte { None, Linux, MacOS, Windows }

/// <summary>
/// The system's own voice through its command-line tool: speech-dispatcher's <c>spd-say</c> on Linux, <c>say</c> on
/// macOS, the Windows voice through PowerShell. One process per text on a worker thread; a text waiting when a newer
/// one comes is dropped, and the one speaking is cut short. The text goes as one argument or on standard input, never
/// through a shell, so nothing in it can change the command.
/// </summary>
public sealed class SystemSpeech : ISpeechService, IDisposable
{
    /// <summary>Longer texts are cut: the voice reads labels and titles, not pages.</summary>
    public const int MaxLength = 200;

    // The text comes on standard input, so the script itself never changes.
    const string WindowsScript = "Add-Type -AssemblyName System.Speech; [Console]::InputEncoding = [Text.Encoding]::UTF8; "
        + "$v = New-Object System.Speech.Synthesis.SpeechSynthesizer; $v.Speak([Console]::In.ReadToEnd())";

    readonly SpeechPlatform platform;
    readonly string tool;
    readonly object gate = new();
    string pending;
    Thread worker;
    bool disposed, failed;
    readonly AutoResetEvent wake = new(false);

    public SystemSpeech(SpeechPlatform platform, string searchPath)
    {
        this.platform = platform;
        tool = Find(ToolName(platform), searchPath);
    }

    /// <summary>This machine's voice, looked for on the PATH.</summary>
    public static SystemSpeech ForThisSystem()
        => new(OperatingSystem.IsWindows() ? SpeechPlatform.Windows : OperatingSystem.IsMacOS() ? SpeechPlatform.MacOS
            : OperatingSystem.IsLinux() ? SpeechPlatform.Linux : SpeechPlatform.None, Environment.GetEnvironmentVariable("PATH"));

    public bool Available => tool != null && !failed;

    public static string ToolName(SpeechPlatform platform) => platform switch
    {
        SpeechPlatform.Linux => "spd-say",
        SpeechPlatform.MacOS => "say",
        SpeechPlatform.Windows => "powershell.exe",
        _ => null,
    };

    /// <summary>The tool's arguments for <paramref name="text"/>, and whether the text goes on standard input instead.</summary>
    /// <remarks>Linux is told the language (an ISO code such as "de"), so German words get a German voice.</remarks>
    public static (string[] arguments, bool textOnInput) Arguments(SpeechPlatform platform, string text, string language = null) => platform switch
    {
        // "--" ends the options: a label starting with a dash is still read, not taken as a switch.
        SpeechPlatform.Linux when IsLanguageCode(language) => (new[] { "--wait", "--priority", "text", "--language", language, "--", text }, false),
        SpeechPlatform.Linux => (new[] { "--wait", "--priority", "text", "--", text }, false),
        SpeechPlatform.MacOS => (Array.Empty<string>(), true),
        SpeechPlatform.Windows => (new[] { "-NoProfile", "-NonInteractive", "-Command", WindowsScript }, true),
        _ => (Array.Empty<string>(), false),
    };

    static bool IsLanguageCode(string code)
    {
        if (code == null || code.Length is < 2 or > 8) return false;
        foreach (char c in code) if (!char.IsAsciiLetterLower(c) && c != '-') return false;
        return true;
    }

    /// <summary>The language the texts are in (the game's, an ISO code); set by the narrator.</summary>
    public string Language { get; set; }

    /// <summary>One line of plain text: control characters become spaces, and it is cut to <see cref="MaxLength"/>.</summary>
    public static string Clean(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = ' ';
        var line = new string(chars).Trim();
        return line.Length > MaxLength ? line[..MaxLength] : line;
    }

    static string Find(string name, string searchPath)
    {
        if (name == null || string.IsNullOrEmpty(searchPath)) return null;
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path)) return path;
            }
            catch (ArgumentException) { /* a malformed PATH entry is skipped */ }
        }
        return null;
    }

    public void Speak(string text)
    {
        text = Clean(text);
        if (text.Length == 0 || !Available) return;
        lock (gate)
        {
            if (disposed) return;
            pending = text;
            if (worker == null)
            {
                worker = new Thread(Run) { IsBackground = true, Name = "Speech" };
                worker.Start();
            }
        }
        wake.Set();
    }

    string Take()
    {
        lock (gate)
        {
            var t = pending;
            pending = null;
            return t;
        }
    }

    bool Newer()
    {
        lock (gate) return pending != null || disposed;
    }

    void Run()
    {
        while (true)
        {
            wake.WaitOne();
            lock (gate) if (disposed) return;
            string text;
            while ((text = Take()) != null) Say(text);
        }
    }

    void Say(string text)
    {
        var (arguments, textOnInput) = Arguments(platform, text, Language);
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = textOnInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (textOnInput) start.StandardInputEncoding = new System.Text.UTF8Encoding(false);
        try
        {
            using var p = Process.Start(start);
            if (p == null) return;
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (textOnInput)
            {
                p.StandardInput.Write(text);
                p.StandardInput.Close();
            }
            // A newer text cuts this one short; a voice that hangs is given up after half a minute.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!p.WaitForExit(100))
            {
                if (!Newer() && DateTime.UtcNow < until) continue;
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* it has exited already */ }
                return;
            }
            // The tool is there but the voice is not (speech-dispatcher that cannot start): no voice from now on.
            if (p.ExitCode != 0) Fail($"{Path.GetFileName(tool)} ended with code {p.ExitCode}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // The tool went away or cannot run.
            Fail($"{Path.GetFileName(tool)} could not run ({e.Message})");
        }
    }

    // Said once, and the voice counts as absent from now on (the settings row says so).
    void Fail(string why)
    {
        if (failed) return;
        failed = true;
        Splinerush.Engine.Log.Warning($"Speech: {why}; narration is off.");
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            pending = null;
        }
        wake.Set();
    }
}
