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

    public static bool WriteToStdErr = true;
    public static LogLevel MinimumToStdErr = LogLevel.Info;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string> Written;

    public static string FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; FilePath = null; }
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
        lock (gate)
        {
            if (WriteToStdErr && level >= MinimumToStdErr) Console.Error.WriteLine(line);
            file?.WriteLine(DateTime.UtcNow.ToString("O") + " " + line);
        }
        Written?.Invoke(level, message);
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public static string[] Recent() => recent.ToArray();

    public static bool Contains(string fragment)
    {
        foreach (var l in recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public static void ClearRecent() { while (recent.TryDequeue(out _)) { } }
}
