using System.Numerics;
using Raylib_cs;
using Splinerush.Desktop.Rendering;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Desktop;

/// <summary>The window: runs the engine loop at the target frame rate and turns window events into engine notices.</summary>
public sealed class DesktopHost
{
    readonly Options options;
    Game.Session.GameScene.Stages building;
    Game.Session.GameScene.Parts game;
    public DesktopHost(Options options) { this.options = options; }

    public int Run()
    {
        if (options.DataDir != null) Application.persistentDataPath = Path.GetFullPath(options.DataDir);
        try { Directory.CreateDirectory(Application.persistentDataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (options.DataDir != null) throw new UsageException($"--data-dir: cannot use '{options.DataDir}' ({e.Message})");
            // The default folder on a read-only home: play on, nothing can be saved (the store says so).
            Console.Error.WriteLine($"Splinerush: the data folder '{Application.persistentDataPath}' cannot be made ({e.Message}); nothing will be saved.");
        }
        using var folderLock = Engine.Storage.DataFolderLock.TryTake(Application.persistentDataPath, out string holder);
        if (folderLock == null)
            throw new AlreadyRunningException($"another copy of the game ({holder ?? "a running process"}) is using the data folder '{Application.persistentDataPath}'; close it first, or give this one its own with --data-dir DIR");
        Log.OpenFile(Path.Combine(Application.persistentDataPath, "logs", "game.log"));
        Log.Info(CrashReport.SystemLine);
        crashNotice = CrashReport.TakeUnreported() is { } report ? CrashReport.Notice(report) : null;
        if (crashNotice != null) Log.Warning(crashNotice);
        Settings.Load(Path.Combine(Application.persistentDataPath, "settings.json"));
        foreach (var (k, v) in options.Overrides) Settings.Override(k, v);
        Game.Support.DevTools.FromCommandLine(options.Debug);
        // The player's language, or the system's when none was chosen yet.
        Game.Localization.Strings.SetLanguage(Game.Localization.Strings.SavedOrSystemLanguage(), remember: false);
        if (!options.Demo && options.Level <= 0) UI.GameFont.Prefetch(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var chosen = ChosenQuality();
        var guess = QualityProfile.For(chosen, Rendering.SoftwareGl.Likely);
        bool msaa = options.Msaa && guess.Msaa;
        if (options.Msaa && !msaa) Log.Info("Software GL or a low preset: multisampling off");
        var flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        if (options.Fps > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Splinerush");
        if (options.SizeGiven && TooBigForScreen(out string screen))
        {
            Raylib.CloseWindow();
            throw new UsageException($"--size {options.Width}x{options.Height} does not fit the screen ({screen})");
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key, not a way to quit
        Game.Platform.Clipboard.Current = new RaylibClipboard();
        Game.Levels.CodeCheck.Runner = ChildCodeCheck.Run;
        // The cap is held by the pacer, which can tell drawing time from waiting.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer(options.Fps);
        string glRenderer = Rendering.SoftwareGl.RendererName();
        var quality = QualityProfile.For(chosen, Rendering.SoftwareGl.Detected(glRenderer));
        Log.Info($"GL renderer '{glRenderer ?? "unknown"}', quality {quality}");
        if (options.Stats) Console.WriteLine($"stats: GL renderer {glRenderer ?? "unknown"}, quality {quality}");

        var runtime = new Runtime();
        using var audioOutput = Audio.AudioOutput.Start();
        var renderer = new RaylibRenderBackend();
        runtime.Renderer = renderer;
        renderer.SceneScale = quality.SceneScale;
        renderer.SkyPerPixel = quality.SkyPerPixel;
        Engine.Rendering.QualitySettings.motionBlur = quality.MotionBlur;
        var adaptive = quality.Adaptive && SoftwareGlAdapts(glRenderer) ? new AdaptiveScale(quality.SceneScale) : null;
        var stats = options.Stats ? new FrameStats() : null;
        if (options.Demo) Splinerush.Game.Showcase.DemoScene.Build(options.DemoBlur);
        var ui = new UI.UiRenderer();
        // Images that show a camera's render texture read the very texture the camera drew into.
        var uiTextures = ui.TextureSource;
        ui.TextureSource = (Engine.Rendering.Texture t, out bool bottomUp) =>
            t is Engine.Rendering.RenderTexture ? TextureCache.Get(t, out bottomUp) : uiTextures(t, out bottomUp);
        if (options.UiDemo) Game.Showcase.UiDemo.Build();
        if (options.Cars) Game.Showcase.CarShowcase.Build();
        if (options.Level > 0)
        {
            // The autopilot drives the player's car through a scripted pointer.
            var scripted = new ScriptedInput();
            Input.SetSource(scripted);
            Game.Levels.LevelPreview.Build(options.Level, scripted, options.Orbit, options.At);
        }
        else Input.SetSource(new DesktopInput());
        if (options.Edit != null) Game.Editor.EditorScreen.Open(Path.GetFullPath(options.Edit), standalone: true);
        else if (!options.Demo && !options.UiDemo && !options.Cars && options.Level <= 0) StartGame();
        bool focused = true;
        using var signals = new QuitSignals();

        int frame = 0;
        while (!signals.Requested)
        {
            if (Raylib.WindowShouldClose() || Application.QuitRequested) break;
            // The loading screen shows first; then one stage of the game's build a frame.
            if (frame > 0) BuildOn();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            Screen.width = Raylib.GetScreenWidth(); Screen.height = Raylib.GetScreenHeight();
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) { focused = nowFocused; runtime.NotifyFocusLoss(!focused); }

            long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            stats?.BeginFrame();
            Raylib.ClearBackground(new Raylib_cs.Color(90, 170, 240, 255));
            runtime.Frame();
            ui.Draw();
            stats?.EndFrame();
            frame++;
            // The last level's GL buffers went with it (the level's own disposal and the collection at the change).
            if (game != null && game.controller.vehicleReady) Rendering.NativeHeap.AfterLevelChange(game.controller.levelRoadMap);
            // What the GPU holds for the game, to tell a level that leaves textures behind from one that does not:
            // every 1800 frames and two seconds after each level change.
            if (stats != null && game != null && game.controller.vehicleReady && !ReferenceEquals(game.controller.levelRoadMap, censusLevel))
            {
                censusLevel = game.controller.levelRoadMap;
                censusDue = frame + 120;
            }
            if (stats != null && (frame % 1800 == 0 || frame == censusDue))
                Console.WriteLine(FormattableString.Invariant($"stats: frame {frame} GPU textures {Rendering.TextureCache.Count}, UI sprites {ui.TextureCount}, meshes {Rendering.MeshCache.Count}, scene images {RaylibRenderBackend.SceneBufferCount}, managed {GC.GetTotalMemory(false) >> 20} MB, resident {Environment.WorkingSet >> 20} MB; largest meshes: {Rendering.MeshCache.Census()}"));
            bool last = options.Frames > 0 && frame >= options.Frames;
            // Read the picture before the buffers swap; afterwards the back buffer is undefined.
            if (last && options.ScreenshotFile != null) screenshotFailed = !SaveScreenshot(options.ScreenshotFile);
            // With vsync the swap also waits for the display, and a light frame would read as a full one: the
            // scale then follows the time until the picture is drawn.
            double drawnMs = -1;
            if (adaptive != null && options.Fps > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rendering.SoftwareGl.Finish();
                drawnMs = System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            }
            Raylib.EndDrawing();
            if (drawnMs < 0) drawnMs = System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            if (adaptive != null && adaptive.Add(drawnMs)) { renderer.SceneScale = adaptive.Scale; scaleChanges++; }
            if (adaptive != null && stats != null) NoteScale(renderer.SceneScale);
            stats?.Presented();
            pacer.Wait();
            if (stats != null && startScreenAt < 0) NoteStartup();
            if (last) break;
        }
        stats?.Finish();
        runtime.NotifyQuit();
        runtime.Shutdown();
        int exitCode = screenshotFailed ? 1 : 0;
        if (stats != null)
        {
            Console.WriteLine(stats.Report() + FormattableString.Invariant($" at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
            if (firstFrameAt >= 0) Console.WriteLine(StartupLine(firstFrameAt, startScreenAt));
            if (scaleFrames > 0) Console.WriteLine(FormattableString.Invariant($"stats: scene scale {scaleMin:0.00}-{scaleMax:0.00}, mean {scaleSum / scaleFrames:0.00}, {scaleChanges} changes"));
        }
        renderer.Dispose();
        Raylib.CloseWindow();
        Log.CloseFile();
        return exitCode;
    }

    /// <summary>Another game holds the data folder: this one says so and ends without touching it.</summary>
    public sealed class AlreadyRunningException : Exception
    {
        public AlreadyRunningException(string message) : base(message) { }
    }

    /// <summary>A command-line value found unusable once the window or the folder was tried.</summary>
    public sealed class UsageException : Exception
    {
        public UsageException(string message) : base(message) { }
    }

    bool screenshotFailed;

    // The adaptive scene scale over the run, for --stats.
    int scaleFrames, scaleChanges;
    double scaleSum;
    float scaleMin = float.MaxValue, scaleMax;

    void NoteScale(float scale)
    {
        scaleFrames++;
        scaleSum += scale;
        scaleMin = Math.Min(scaleMin, scale);
        scaleMax = Math.Max(scaleMax, scale);
    }

    /// <summary>The preset: --quality, else the saved setting, else Auto.</summary>
    QualityPreset ChosenQuality()
    {
        string text = options.Quality ?? Settings.Get(QualitySettingKey);
        if (text == null) return QualityPreset.Auto;
        if (QualityProfile.TryParse(text, out var p)) return p;
        Log.Warning($"Setting '{QualitySettingKey}' is '{text}', not auto, low, medium or high: using auto.");
        return QualityPreset.Auto;
    }

    public const string QualitySettingKey = "quality";

    // The adaptive scale's timing (glFinish, the swap) is known to tell drawing time only on software GL; a GPU's
    // driver may queue frames ahead, and there auto is high without adapting.
    static bool SoftwareGlAdapts(string glRenderer) => Rendering.SoftwareGl.Detected(glRenderer);
    object censusLevel;
    int censusDue = -1;

    bool TooBigForScreen(out string screen)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        screen = $"{w}x{h}";
        return w > 0 && h > 0 && (options.Width > w || options.Height > h);
    }

    // Borderless covers the monitor at its own resolution; the cameras follow the window's aspect, so nothing stretches.
    static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    /// <summary>The game itself: the one game scene, with a computer driver in the player's seat on --autoplay.</summary>
    string crashNotice;

    void StartGame()
    {
        Game.Menus.MyLevelsView.OpenEditor = Game.Editor.EditorScreen.OpenFromMyLevels;
        building = new Game.Session.GameScene.Stages();
        building.Next();
    }

    /// <summary>The game's next build stage, one a frame after the loading screen's; the autopilot sits in once all is there.</summary>
    void BuildOn()
    {
        if (building == null || building.Next()) return;
        var scene = game = building.parts;
        building = null;
        // Told once, over the start screen.
        if (crashNotice != null) { Game.Menus.Widgets.ToastMessage.Show(crashNotice, 8f); crashNotice = null; }
        scene.controller.matchAtStart = options.Match;
        if (!options.Autoplay) return;
        var pilot = new ScriptedInput();
        Input.SetSource(pilot);
        Game.Session.SessionAutoplay.Attach(scene.player, pilot);
    }

    /// <summary>Seconds from the process start to the first frame shown and to the start screen taking taps.</summary>
    double firstFrameAt = -1, startScreenAt = -1;

    /// <summary>The start-up figures for --stats; read by scripts, so the same in every culture.</summary>
    internal static string StartupLine(double firstFrame, double startScreen)
        => FormattableString.Invariant($"stats: first frame {firstFrame:0.00} s after the process started")
           + (startScreen >= 0 ? FormattableString.Invariant($", start screen taking taps at {startScreen:0.00} s") : "");

    void NoteStartup()
    {
        double age = StartupClock.Seconds;
        if (firstFrameAt < 0) firstFrameAt = age;
        if (game != null && !game.loading.gameObject.activeInHierarchy && game.controller.vehicleReady) startScreenAt = age;
    }

    /// <summary>Writes the frame as a PNG; false (and a line on standard error) when the file could not be written.</summary>
    static bool SaveScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not saved: cannot make the folder for '{full}' ({e.Message})");
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok && File.Exists(full)) { Log.Info("Screenshot saved: " + full); return true; }
        Log.Error("Screenshot not saved: could not write " + full);
        return false;
    }
}
