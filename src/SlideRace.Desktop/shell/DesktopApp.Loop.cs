using System.Diagnostics;
using Raylib_cs;
using SlideRace.Engine;

namespace SlideRace.Desktop;

public sealed partial class DesktopApp
{
    /// <summary>
    /// One pass a frame, in this order: window size → input (added to what the ticks have not seen yet) → whether the
    /// frame is drawn (<see cref="DrawPace"/>) → the simulation ticks that the real time since the last frame owes
    /// (0, 1 or several) → sound requests and the cursor → drawing between the last two ticks (which only reads the
    /// state), or, when the picture could not have changed, the window's events and a sleep until the next frame →
    /// the screenshot on the last frame. A failure in any part is logged and the next frame runs.
    /// </summary>
    void RunFrames()
    {
        long frame = 0;
        var clock = Stopwatch.StartNew();
        // The first frame owes one tick, so the scene's start steps have run before anything is drawn.
        double lastSeconds = -GameTime.TickSeconds;
        double frameSeconds = 1.0 / DrawingRate();
        var rate = options.Verbose ? new FrameRateLog(log, renderer) : null;
        var suspend = new WindowSuspend(SlideRaceGame.ContinueCardText) { SuspendedChanged = held => audio.Suspend(held) };
        var soak = options.Races > 0 ? new RaceSoak(log, options.Races, renderer.Describe) : null;
        using var exposure = WindowExposure.TryOpen(log);
        var pace = new DrawPace { HeldRedrawSeconds = exposure != null ? double.PositiveInfinity : DrawPace.HeldSeconds };
        // What passed since the last drawn frame, for the frame-rate lines.
        double undrawnSeconds = 0;
        int undrawnTicks = 0;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            double now = clock.Elapsed.TotalSeconds;
            double real = now - lastSeconds;
            lastSeconds = now;
            bool draw = true;
            try
            {
                host.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
                host.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
                input.Update(host.Input, host.ScreenHeight);
                if (input.FullscreenToggled) WindowPlacement.ToggleFullscreen(log);
                FileDrops.Deliver(host, log);
                exit.Watch(frame);
                bool held = suspend.Holds(host, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), input.AnyPressed);
                draw = soak != null || pace.ShouldDraw(now, host, held, asked: (exposure?.TakeAsked() ?? false) | Raylib.IsWindowResized());
                int ticks = held ? 0 : host.Step((float)(soak != null ? RaceSoak.FrameSeconds : real));
                soak?.AfterTicks(host);
                undrawnSeconds += real;
                undrawnTicks += ticks;
                if (draw && !suspend.Suspended) rate?.Add(undrawnSeconds, undrawnTicks);
                if (draw) (undrawnSeconds, undrawnTicks) = (0, 0);
            }
            catch (Exception ex)
            {
                errors.Report("frame step", ex);
            }

            try
            {
                if (!suspend.Suspended) audio.Update(host.Audio);
                ApplyCursor(host.Input);
            }
            catch (Exception ex)
            {
                errors.Report("sound and cursor", ex);
            }

            bool last = signalled || (platform?.QuitRequested ?? false) || (options.Frames > 0 && frame >= options.Frames) || (soak?.Done ?? false);
            if (!last && HiddenIdle.Wait()) continue;
            if (!last && !draw)
            {
                SkipDrawing(clock, now + frameSeconds);
                continue;
            }
            Raylib.BeginDrawing();
            try
            {
                // A race soaked at many ticks a frame is drawn every frame.
                renderer.AtFullRate = soak != null || pace.AtFullRate;
                renderer.Draw(host);
                if (suspend.ShowsCard) renderer.DrawCard(suspend.CardText);
            }
            catch (Exception ex)
            {
                errors.Report("drawing", ex);
            }
            // Read before the buffers swap, while the back buffer still holds this frame.
            if (last && options.ScreenshotPath != null) SaveScreenshot();
            Raylib.EndDrawing();
            if (last) break;
        }
        log.Info($"Stopped after {frame} frames");
    }

    // A frame without a picture: the window's events still come in (EndDrawing would have polled them), and the
    // loop sleeps until the next frame is due, as the frame cap would have made it wait.
    static void SkipDrawing(Stopwatch clock, double nextFrameSeconds)
    {
        Raylib.PollInputEvents();
        double wait = nextFrameSeconds - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.1)));
    }

    void ApplyCursor(InputState state)
    {
        if (state.CursorLocked != cursorLocked)
        {
            cursorLocked = state.CursorLocked;
            if (cursorLocked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
                cursorVisible = true;
            }
        }
        // A locked pointer is hidden anyway.
        if (!cursorLocked && state.CursorVisible != cursorVisible)
        {
            cursorVisible = state.CursorVisible;
            if (cursorVisible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }

    void SaveScreenshot()
    {
        string path = options.ScreenshotPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Whatever the renderer batched must reach the screen before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (saved)
            {
                screenshotTaken = true;
                log.Info($"Saved the last frame to {path}");
            }
            else
            {
                log.Error($"The screenshot could not be written to {path}");
            }
        }
        catch (Exception ex)
        {
            log.Error($"The screenshot could not be written to {path}: {ex.Message}");
        }
    }

}
