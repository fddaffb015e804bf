using System.Globalization;
using System.Runtime.InteropServices;

namespace Splinerush.Engine;

/// <summary>
/// What an unhandled exception leaves behind: logs/crash-TIME.txt (version, system, the exception, the log's last
/// lines) and a note that the next start reads once to tell the player. It writes nothing else: the saves on
/// disk stay as the last good save left them.
/// </summary>
public static class CrashReport
{
    public const int LogLines = 200;
    const string UnreportedNote = "crash-unreported.txt";

    static string LogsFolder => Path.Combine(Application.persistentDataPath, "logs");

    /// <summary>The line every log starts with: the game's version and the system it runs on.</summary>
    public static string SystemLine =>
        $"Splinerush {Application.version} on {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, " +
        $"{RuntimeInformation.FrameworkDescription}{(System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "" : " (native)")}";

    /// <summary>Writes the report; returns its path, or null when the folder cannot be written (nothing else can be done then).</summary>
    public static string Write(Exception e, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(LogsFolder);
            string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string path = Path.Combine(LogsFolder, $"crash-{stamp}.txt");
            for (int n = 1; File.Exists(path); n++) path = Path.Combine(LogsFolder, $"crash-{stamp}-{n}.txt");
            var recent = Log.Recent();
            using (var w = new StreamWriter(path))
            {
                w.WriteLine(SystemLine);
                w.WriteLine("Crashed at " + utcNow.ToString("O", CultureInfo.InvariantCulture));
                w.WriteLine();
                w.WriteLine(e?.ToString() ?? "(no exception object)");
                w.WriteLine();
                w.WriteLine($"The last {Math.Min(LogLines, recent.Length)} log lines:");
                foreach (var line in recent.AsSpan(Math.Max(0, recent.Length - LogLines))) w.WriteLine(line);
            }
            File.WriteAllText(Path.Combine(LogsFolder, UnreportedNote), path);
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The report of a crash the player has not been told about yet, once: the note is gone afterwards.</summary>
    public static string TakeUnreported()
    {
        string note = Path.Combine(LogsFolder, UnreportedNote);
        try
        {
            if (!File.Exists(note)) return null;
            string path = File.ReadAllText(note).Trim();
            File.Delete(note);
            return path.Length > 0 ? path : null;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>What the player is told on the start after a crash.</summary>
    public static string Notice(string reportPath) => $"Splinerush closed unexpectedly last time. The report is in {reportPath}";
}
