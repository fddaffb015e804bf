namespace Splinerush.Desktop;

/// <summary>Command-line options of the game.</summary>
public sealed class Options
{
    public string DataDir;
    public string ScreenshotFile;
    public int Frames = -1;
    public bool Autoplay;
    /// <summary>Start the first level in the match presentation (there is no match service).</summary>
    public bool Match;
    public bool Stats;
    public bool Demo;
    /// <summary>Show this level (from 1) with the cars racing on it; 0 = the game.</summary>
    public int Level;
    public bool Orbit;
    /// <summary>With --level: a camera standing this many metres along the road; below 0 it follows the player's car.</summary>
    public float At = -1f;
    public bool DemoBlur;
    public bool Msaa = true;
    /// <summary>--quality for this run (auto, low, medium, high); null uses the saved setting.</summary>
    public string Quality;
    /// <summary>Frame rate cap; 0 draws as fast as it can (for measuring).</summary>
    public int Fps = 60;
    public bool UiDemo;
    public bool Cars;
    public int Width = 540, Height = 960;
    public readonly List<(string key, string value)> Overrides = new();
    public bool Help;
    /// <summary>--export-code FILE: print the level file's share code and exit.</summary>
    public string ExportCode;
    /// <summary>--import-code CODE: keep the code's level under levels/ in the data folder and exit.</summary>
    public string ImportCode;
    /// <summary>--check-code: read a code on standard input, drive its validating run, print the verdict and exit (the game's own check).</summary>
    public bool CheckCode;
    /// <summary>--edit FILE: open the level editor on FILE (a new level there when it does not exist).</summary>
    public string Edit;
    /// <summary>--version: print the game's version and exit.</summary>
    public bool Version;
    /// <summary>Developer tools: the cheat button, the level loader, RELOAD LEVEL.</summary>
    public bool Debug;

    public const string Usage = """
        Usage: Splinerush [options]
          --edit FILE             open the level editor on a level file (made when missing)
          --export-code FILE      print the share code of a level file, then exit
          --import-code CODE      keep a shared level in the data folder (levels/), print its path, then exit;
                                  a code with a validating run is driven again first and refused when it does
                                  not finish in its author time
          --check-code            read a code on standard input, drive its validating run, print the verdict
          --data-dir DIR          keep saves, settings and logs in DIR
          --set KEY=VALUE         override one setting for this run (repeatable)
          --screenshot FILE       save frame N (see --frames) as a PNG and exit
          --frames N              run N frames, then exit
          --autoplay              a computer driver drives the player's car
          --match                 start the first level in the match presentation (computer cars only)
          --stats                 print frame figures on exit: swap to swap (the frame shown) mean, p50, p95,
                                  p99 and the share over 16.7 ms; then CPU ms mean, 95th and 99th percentile,
                                  fps, allocations and collections up to the last frame, peak RSS
          --demo                  show the renderer's demo track with an orbiting camera
          --level N               show level N with eight cars racing on it and a chase camera
          --orbit                 with --level: circle the player's car instead of chasing it
          --at METRES             with --level: a camera standing that far along the road
          --demo-blur             the demo with a fast orbit and the speed blur
          --no-msaa               no multisampling (much faster on software GL)
          --quality Q             picture quality for this run: auto (default; low on software GL, the scene's
                                  size adapting to hold 60 fps), low, medium or high; the setting "quality"
                                  in settings.json keeps a choice
          --fps N                 frame rate cap (default 60; 0 = uncapped)
          --ui-demo               show the UI demo screen instead of the game
          --cars                  line up every car body with its colours, wheels and icons
          --size WxH              window size in pixels (default 540x960)
          --debug                 developer tools: RELOAD LEVEL in the settings, the cheat (eight taps on the
                                  version: +50 000 cash, a CHEAT tag and the level loader)
          --version               print the game's version
          --help                  this text
        """;

    /// <summary>
    /// Only a size asked for explicitly is compared with the monitor and refused when too big; the
    /// default size is not.
    /// </summary>
    public bool SizeGiven;
    public const int MaxWindowSide = 16384;

    // A folder the game can make or use: not empty, not an existing file (such as /dev/null), no stray characters.
    static string CheckFolder(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) return "--data-dir needs a folder";
        // "--data-dir --autoplay" forgot the folder: an option is never taken for one (write ./--name for such a folder).
        if (dir.StartsWith("--", StringComparison.Ordinal)) return $"--data-dir needs a folder before the next option '{dir}'";
        if (dir.IndexOf('\0') >= 0) return "--data-dir: the folder name holds a NUL character";
        try
        {
            string full = Path.GetFullPath(dir);
            if (Path.Exists(full) && !Directory.Exists(full)) return $"--data-dir: '{dir}' is not a folder";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return $"--data-dir: '{dir}' is not a usable folder ({e.Message})";
        }
        return null;
    }

    /// <summary>
    /// Returns null when the name is usable, otherwise the message to show, like CheckFolder.
    /// </summary>
    static string CheckFile(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) return "--screenshot needs a file";
        if (file.IndexOf('\0') >= 0) return "--screenshot: the file name holds a NUL character";
        try
        {
            string full = Path.GetFullPath(file);
            // GetFullPath keeps a trailing separator, so "shots/" is refused even when no such
            // folder exists yet.
            if (Directory.Exists(full) || full.EndsWith(Path.DirectorySeparatorChar)) return $"--screenshot: '{file}' is a folder, not a file";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return $"--screenshot: '{file}' is not a usable file name ({e.Message})";
        }
        return null;
    }

    public static Options Parse(string[] args, out string error)
    {
        var o = new Options(); error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); error = CheckFolder(o.DataDir); break;
                case "--screenshot": o.ScreenshotFile = Next(); error = CheckFile(o.ScreenshotFile); break;
                case "--frames":
                    if (!int.TryParse(Next(), out o.Frames) || o.Frames < 1) error = "--frames needs a positive number"; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--match": o.Match = true; break;
                case "--stats": o.Stats = true; break;
                case "--demo": o.Demo = true; break;
                case "--level":
                    if (!int.TryParse(Next(), out o.Level) || o.Level < 1) error = "--level needs a level number from 1"; break;
                case "--orbit": o.Orbit = true; break;
                case "--at":
                    if (!float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out o.At) || o.At < 0f) error = "--at needs metres along the road"; break;
                case "--demo-blur": o.Demo = o.DemoBlur = true; break;
                case "--no-msaa": o.Msaa = false; break;
                case "--quality":
                    o.Quality = Next();
                    if (!Engine.Rendering.QualityProfile.TryParse(o.Quality, out _)) error = "--quality needs auto, low, medium or high"; break;
                case "--fps":
                    if (!int.TryParse(Next(), out o.Fps) || o.Fps < 0) error = "--fps needs a number, 0 for uncapped"; break;
                case "--ui-demo": o.UiDemo = true; break;
                case "--cars": o.Cars = true; break;
                case "--size":
                    var s = Next()?.Split('x');
                    if (s == null || s.Length != 2 || !int.TryParse(s[0], out o.Width) || !int.TryParse(s[1], out o.Height) || o.Width < 100 || o.Height < 100 || o.Width > MaxWindowSide || o.Height > MaxWindowSide)
                        error = $"--size needs WxH from 100 to {MaxWindowSide} each, e.g. 540x960";
                    o.SizeGiven = true;
                    break;
                case "--set":
                    var kv = Next(); int eq = kv?.IndexOf('=') ?? -1;
                    if (eq <= 0) error = "--set needs KEY=VALUE"; else o.Overrides.Add((kv[..eq], kv[(eq + 1)..]));
                    break;
                case "--debug": o.Debug = true; break;
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--edit": o.Edit = Next(); error = o.Edit == null ? "--edit needs a level file" : CheckFile(o.Edit)?.Replace("--screenshot", "--edit"); break;
                case "--export-code": o.ExportCode = Next(); if (o.ExportCode == null) error = "--export-code needs a level file"; break;
                case "--import-code": o.ImportCode = Next(); if (o.ImportCode == null) error = "--import-code needs a code"; break;
                case "--check-code": o.CheckCode = true; break;
                default: error = $"unknown option '{a}'"; break;
            }
            if (error != null) break;
        }
        if (o.ScreenshotFile != null && o.Frames < 0) o.Frames = 120;
        return o;
    }
}
