using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

/// <summary>
/// The desktop program: checks for a display, opens the window, builds the host and the game, and runs the frames
/// until the window closes, the game quits, or the asked-for number of frames is done.
/// </summary>
public sealed partial class DesktopApp
{
    /// <summary>Exit code for a bad command line or no display.</summary>
    public const int ExitUsage = 2;
    /// <summary>Exit code when the window, the drawing or the screenshot failed.</summary>
    public const int ExitFailure = 1;

    readonly CommandLine options;
    readonly FileLog log;
    readonly FrameErrors errors;
    GameHost host;
    BasicPlatform platform;
    DesktopInput input;
    DesktopAudio audio;
    DesktopRenderer renderer;
    bool cursorVisible = true;
    bool cursorLocked;
    bool screenshotTaken;
    bool softwareGl;
    volatile bool signalled;
    ExitWrites exit;
    MeshCache meshCache;

    DesktopApp(CommandLine options, FileLog log)
    {
        this.options = options;
        this.log = log;
        errors = new FrameErrors(log);
    }

    /// <summary>Runs the program; returns its exit code.</summary>
    public static int Run(string[] args)
    {
        WindowsConsole.AttachToParent();
        if (!CommandLine.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine("Slide Race: " + error);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(GameVersion.Title);
            return 0;
        }
        if (options.IconFolder != null) return IconExport.Run(options.IconFolder);
        // Before anything else: without a display the window library would end the process on its own.
        string problem = DisplayProbe.FindProblem();
        if (problem != null)
        {
            Console.Error.WriteLine($"Slide Race needs a graphical display; none was found ({problem}).");
            return ExitUsage;
        }

        using var log = new FileLog(GameFolders.Folders.LogFolder(), "slide-race", echoToConsole: options.Verbose);
        log.Info($"{GameVersion.Title} on {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}");
        try
        {
            return new DesktopApp(options, log).Run();
        }
        catch (Exception ex)
        {
            // The last line of defence: say what happened instead of a crash dump.
            log.Error($"Slide Race stopped: {ex}");
            Console.Error.WriteLine($"Slide Race stopped: {ex.GetType().Name}: {ex.Message} (details in {log.FilePath})");
            return ExitFailure;
        }
    }

    int Run()
    {
        string settingsFolder = FormerSettings.MoveOnce(log);
        // The settings file opens while the window does, so the splash is up sooner.
        var opening = Task.Run(() => new SqliteSettingsStore(settingsFolder, log));
        // So is the window's icon painted, which is given to the window once the splash is up.
        var icon = Task.Run(WindowIcon.Paint);
        using var sigterm = OnSignal(PosixSignal.SIGTERM);
        using var sigint = OnSignal(PosixSignal.SIGINT);
        RaylibLog.Install(log, options.Verbose);
        // Losing the display writes the window's place and the settings first, as every other exit does.
        exit = new ExitWrites(log, opening);
        DisplayLoss.Install(log, exit.DisplayLost);
        bool windowOpen = OpenWindow();
        if (windowOpen)
        {
            Splash.Show(log);
            WindowIcon.Apply(icon.GetAwaiter().GetResult());
        }
        // The game's pictures and meshes are made on other threads from here on: started sooner, they slow the window.
        var pictures = ContentCache.Pictures(log);
        meshCache = ContentCache.Meshes(log);
        var assets = options.Demo || !windowOpen ? null : Scenes.GameAssets.Prepare(pictures, meshCache);
        using var settings = opening.GetAwaiter().GetResult();
        // The game loop: init, the frames, de-init.
        try
        {
            if (!windowOpen || !StartGame(settings, settingsFolder, pictures, assets)) return ExitFailure;
            RunFrames();
            if (options.ScreenshotPath != null && !screenshotTaken) SaveScreenshot();
            return options.ScreenshotPath != null && !screenshotTaken ? ExitFailure : 0;
        }
        finally
        {
            Shutdown(settings);
        }
    }

    /// <summary>Builds the host and the game in the open window and readies the drawing; false if drawing cannot start.</summary>
    bool StartGame(SqliteSettingsStore settings, string settingsFolder, PictureCache pictures, Task<Scenes.GameAssets> assets)
    {
        if (!options.SizeGiven) WindowPlacement.Restore(settings, log);
        if (options.Fullscreen) WindowPlacement.ToggleFullscreen(log);
        input = new DesktopInput(log);
        audio = new DesktopAudio(log);

        host = new GameHost(new HostOptions
        {
            Settings = settings,
            Log = log,
            Platform = h => new DesktopPlatform(h, log),
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
            PictureCache = pictures,
            Seed = options.Seed,
        });
        platform = host.Platform as BasicPlatform;
        host.PicturePicker = FilePicker.Create(log, settingsFolder);
        // The game builds its scenes (no drawing calls) while this thread readies the drawing: shaders and fonts.
        var installing = Task.Run(() => InstallGame(assets));
        try
        {
            renderer = new DesktopRenderer(log, softwareGl);
        }
        catch (Exception ex)
        {
            log.Error($"The renderer could not start: {ex}");
            Console.Error.WriteLine($"Slide Race could not start drawing: {ex.Message}");
            installing.Wait();
            return false;
        }
        installing.GetAwaiter().GetResult();
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Game built {StartClock.Seconds:0.00} s after the start"));
        try
        {
            renderer.PrepareMeshes(host);
        }
        catch (Exception ex)
        {
            // The first frame cuts them itself.
            log.Error($"Readying the meshes failed: {ex.Message}");
        }
        // Silent for this run only: the stored music choice stays as it is.
        if (options.Mute) host.Audio.Volume = 0f;
        return true;
    }

    bool OpenWindow()
    {
        var msaa = new MsaaChoice(options.Msaa, GameFolders.Folders.CacheFolder(), Environment.GetEnvironmentVariable, Path.Exists);
        Raylib.SetConfigFlags((msaa.Multisample ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Slide Race");
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened");
            Console.Error.WriteLine($"Slide Race could not open its window (details in {log.FilePath}).");
            return false;
        }
        // Escape belongs to the game (back and pause); only closing the window ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(DrawingRate());
        Raylib.SetWindowMinSize(180, 320);
        FitToMonitor();
        string gl = GlInfo.Describe();
        softwareGl = GlDriver.IsSoftware(gl);
        log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (drawing {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}), renderer {gl}, {msaa.Confirm(gl)}");
        return true;
    }

    /// <summary>Frames a second to draw: as asked, else the display's refresh rate, else 60.</summary>
    int DrawingRate()
    {
        if (options.MaxFps > 0) return options.MaxFps;
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is >= 24 and <= 500 ? rate : 60;
    }

    void FitToMonitor()
    {
        if (options.SizeGiven) return;
        int monitor = Raylib.GetCurrentMonitor();
        int room = Raylib.GetMonitorHeight(monitor) - 64;
        if (room <= 0 || options.Height <= room) return;
        // A portrait window taller than the screen keeps its shape at the height that fits.
        int height = Math.Max(320, room);
        int width = Math.Max(180, options.Width * height / options.Height);
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2), 32);
    }

    void InstallGame(Task<Scenes.GameAssets> assets)
    {
        if (!options.Demo)
        {
            try
            {
                SlideRaceGame.Install(host, new GameOptions { Autoplay = options.Autoplay, StartLevel = options.Level, Assets = assets, GhostFolder = Path.Combine(GameFolders.Folders.SettingsFolder(), "ghosts") });
            }
            catch (Exception ex)
            {
                log.Error($"The game could not be installed: {ex}");
            }
        }
        if (options.Demo || !host.Scenes.Names.Any())
        {
            if (!options.Demo) log.Info("The game has no scenes yet; showing the demonstration");
            DemoScene.Register(host);
            host.LoadSceneNow(DemoScene.Name);
        }
    }

    PosixSignalRegistration OnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // End after this frame, so the settings are committed and the log flushed.
                context.Cancel = true;
                signalled = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    void Shutdown(SqliteSettingsStore settings)
    {
        Try("the renderer", () => renderer?.Dispose());
        Try("the sound", () => audio?.Dispose());
        Try("the input", () => input?.Dispose());
        Try("the window's place and the settings", exit.Run);
        if (Raylib.IsWindowReady()) Try("the window", Raylib.CloseWindow);
        // A first run that ends at once still leaves whole mesh files behind, not half-written ones.
        Try("the mesh cache", () => meshCache?.WaitForWrites(TimeSpan.FromSeconds(2)));
        log.Flush();
    }

    void Try(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            log.Error($"Closing {what} failed: {ex.Message}");
        }
    }
}
