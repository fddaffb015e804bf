/*
 * Starts the desktop game and turns its outcome into an exit code. Main times the start, parses
 * the options, answers those that need no game window (help, version, share codes) and otherwise
 * hands control to a DesktopHost. It returns 1 when the game is already running, 2 for bad usage
 * and 70 after a crash. Crashes on this thread and on others both go through ReportCrash, which
 * logs, writes the report and closes the log.
 */
using Raylib_cs;
using Splinerush.Engine;

namespace Splinerush.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Start();
        var options = Options.Parse(args, out var error);
        // A parse error wins over --help and --version, so "--help --nosuch" prints the error and
        // returns 2.
        if (error != null) { Console.Error.WriteLine("Splinerush: " + error); Console.Error.WriteLine(Options.Usage); return 2; }
        if (options.Help) { Console.WriteLine(Options.Usage); return 0; }
        if (options.Version) { Console.WriteLine("Splinerush " + Application.version); return 0; }
        if (options.ExportCode != null || options.ImportCode != null || options.CheckCode) return ShareCodeCommand.Run(options);
        // A crash on another thread ends the process from here: the report is written first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => ReportCrash(e.ExceptionObject as Exception);
        try { return new DesktopHost(options).Run(); }
        catch (DesktopHost.AlreadyRunningException e)
        {
            Console.Error.WriteLine("Splinerush: " + e.Message);
            return 1;
        }
        catch (DesktopHost.UsageException e)
        {
            Console.Error.WriteLine("Splinerush: " + e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        catch (Exception e)
        {
            // Nothing is saved on the way out: the save on disk is the last good one.
            ReportCrash(e);
            return 70;
        }
    }

    static void ReportCrash(Exception e)
    {
        Log.Error("Unhandled exception: " + e);
        string report = CrashReport.Write(e, DateTime.UtcNow);
        Console.Error.WriteLine(report != null ? $"Splinerush crashed; the report is in {report}" : "Splinerush crashed; no report could be written.");
        Log.CloseFile();
    }
}
