using System.Collections.Concurrent;

namespace Splinerush.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's debug log: standard error, a file in the user data folder, and an in-memory tail tests read.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter file;
    static readonly ConcurrentQueue<string> recent = new();
    const int RecentCapacity = 2000;

    public static bool WriteToStdErr { get; set; } = true;
    public static LogLevel MinimumToStdErr { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string> Written;

    public static string FilePath { get; private set; }

    /// <summary>Also write to this file; false (and a line on standard error) when it cannot be opened, e.g. on a read-only disk.</summary>
    public static bool OpenFile(string path)
    {
        // Carries the failure out of the lock, so the Write below raises Written without holding
        // it.
        string problem = null;
        lock (gate)
        {
            // The previous file closes before the new one is tried, so a failed open leaves no
            // file and a null FilePath.
            CloseQuietly();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // AutoFlush empties the writer's buffer after each line, so a crash does not lose
                // lines still waiting there.
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
            {
                problem = e.Message;
            }
        }
        if (problem == null) return true;
        Write(LogLevel.Warning, $"The log file '{path}' cannot be written ({problem}); logging to standard error only.");
        return false;
    }

    static void CloseQuietly()
    {
        try { file?.Dispose(); } catch (Exception e) when (e is IOException or ObjectDisposedException) { /* the log has nowhere left to report to */ }
        file = null;
        FilePath = null;
    }

    public static void CloseFile()
    {
        lock (gate) CloseQuietly();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        string line = level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        };
        recent.Enqueue(line);
        while (recent.Count > RecentCapacity) recent.TryDequeue(out _);
        string lost = null;
        lock (gate)
        {
            // Logging never throws: a closed standard error or a full disk only costs the lines.
            try { if (WriteToStdErr && level >= MinimumToStdErr) Console.Error.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { /* only the line is lost */ }
            try { file?.WriteLine(DateTime.UtcNow.ToString("O") + " " + line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                lost = $"[warn] The log file '{FilePath}' stopped taking lines ({e.Message}); logging to standard error only.";
                CloseQuietly();
            }
        }
        if (lost != null)
        {
            recent.Enqueue(lost);
            try { Console.Error.WriteLine(lost); } catch (Exception e) when (e is IOException or ObjectDisposedException) { /* the log has nowhere left to report to */ }
        }
        Written?.Invoke(level, message);
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public static string[] Recent() => recent.ToArray();

    public static bool Contains(string fragment)
    {
        // Enumerating a ConcurrentQueue walks a snapshot, so other threads may log meanwhile. The
        // prefix is searched too.
        foreach (var l in recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public static void ClearRecent() { while (recent.TryDequeue(out _)) { /* drop what is left */ } }
}
