using System.Diagnostics;
using System.Runtime.InteropServices;
using Lexicosmos.Engine.Raylib.Input;
using Lexicosmos.Engine.Raylib.Rendering;
using Lexicosmos.Engine.Raylib.Text;
using Lexicosmos.Engine.Raylib.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib;

/// <summary>Opens the window and runs a scene's frame loop.</summary>
public static class RaylibHost
{
    /// <summary>Fixed step of runs with a frame count, so scripted runs are repeatable.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>Longest step a slow frame may take, so a stall does not fling things across the galaxy.</summary>
    public const float MaxStep = 0.1f;

    /// <summary>
    /// Runs the scene in a window until it quits, the window closes or the frame count is reached.
    /// Returns 0, or 1 when no window could be opened or the screenshot could not be written.
    /// </summary>
    public static int Run(Scene scene, HostOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            scene.Log.Write("Cannot open a window: no display was found (without one, run under xvfb-run).");
            return 1;
        }
        // Escape belongs to the scene (the camera quits on it), not to raylib.
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Frames is null) RL.SetTargetFPS(60);

        var errors = new ErrorOverlay(scene.Log);
        FontSet? fonts = null;
        try
        {
            fonts = FontSet.Load(upload: true);
            InstallMeasurer(scene, new RaylibTextMeasurer(fonts));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            errors.Report($"Labels are not drawn: {e.Message}");
        }
        scene.Clipboard = new RaylibClipboard();

        var textures = new GpuTextures();
        SceneRenderer? renderer = null;
        try { renderer = new SceneRenderer(textures, fonts, errors.Report); }
        catch (InvalidOperationException e) { errors.Report($"The 3-D scene is not drawn: {e.Message}"); }
        var paint = new UiPainter(fonts, textures);
        var ui = new UiRenderer(paint);
        var guiPaint = new GuiRenderer(paint);
        var input = new RaylibInput();
        bool screenshotFailed = false;
        var clock = Stopwatch.StartNew();
        // One GUI for the whole run: a click or a slider drag spans frames, and the GUI remembers where it began.
        var gui = new ImmediateGui();
        // A terminal's Ctrl+C or a session's SIGTERM ends the run like closing the window: the last frame
        // is still drawn (and saved, with --screenshot) and the window closes cleanly.
        bool stopSignal = false;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref stopSignal, true); });
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Volatile.Write(ref stopSignal, true); });

        try
        {
            for (int frame = 0; ; frame++)
            {
                double started = clock.Elapsed.TotalMilliseconds;
                bool closing = RL.WindowShouldClose() || Volatile.Read(ref stopSignal);
                int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
                scene.ScreenWidth = w;
                scene.ScreenHeight = h;
                var raw = input.Read(h);
                float dt = options.Frames.HasValue ? FixedStep : Math.Clamp(RL.GetFrameTime(), 0f, MaxStep);
                scene.Step(dt, raw);

                RL.BeginDrawing();
                Guard(errors, () =>
                {
                    if (renderer != null) renderer.Draw(scene);
                    else RL.ClearBackground(Color.Black);
                });
                Guard(errors, () => ui.Draw(scene));
                Guard(errors, () =>
                {
                    gui.Begin(scene.Input, w, h);
                    scene.RunGui(gui);
                    guiPaint.Draw(gui.Commands, scene.UI.ToUiSpace(scene.Input.MousePosition));
                    scene.UI.SetGuiRects(gui.InteractiveRects);
                });
                errors.Draw(paint, scene.Time.TimeSinceStart, h);

                ServeCaptures(scene, errors);
                bool last = closing || scene.QuitRequested || (options.Frames is { } n && frame + 1 >= n);
                if (last && options.ScreenshotPath is { } path)
                {
                    // Read the frame before it is swapped away.
                    Rlgl.DrawRenderBatchActive();
                    screenshotFailed = !SaveScreenshot(path, scene.Log);
                }
                RL.EndDrawing();
                textures.EndFrame();
                options.FrameTimeSink?.Invoke(frame, clock.Elapsed.TotalMilliseconds - started);
                if (last) break;
            }
        }
        finally
        {
            renderer?.Dispose();
            input.Dispose();
            paint.Dispose();
            textures.Dispose();
            fonts?.Dispose();
            RL.CloseWindow();
        }
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>Makes the measurer the scene's, and measures again the labels built before it came.</summary>
    internal static void InstallMeasurer(Scene scene, ITextMeasurer measurer)
    {
        scene.TextMeasurer = measurer;
        foreach (var o in scene.AllObjects())
            foreach (var label in o.GetComponents<TextLabel>()) label.ForceMeshUpdate();
    }

    static void Guard(ErrorOverlay errors, Action draw)
    {
        try { draw(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            errors.Report($"Drawing failed: {e.GetType().Name}: {e.Message}");
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    /// <summary>Writes the pictures behaviours asked for this frame and tells each asker how it went.</summary>
    static void ServeCaptures(Scene scene, ErrorOverlay errors)
    {
        if (scene.Capture.PendingCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        while (scene.Capture.TryTake(out var request))
        {
            string? error = null;
            bool ok = false;
            try { ok = SaveScreenshot(request.Path, scene.Log); }
            catch (Exception e) when (e is not OutOfMemoryException) { error = e.Message; }
            if (!ok) error ??= $"the picture could not be written to {request.Path}";
            Guard(errors, () => request.Done(ok, error));
        }
    }

    /// <summary>Writes the current frame as a PNG (ExportImage keeps folders, unlike TakeScreenshot).</summary>
    static bool SaveScreenshot(string path, ILog log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Image image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            log.Write(ok ? $"Screenshot saved to {full}" : $"Cannot save the screenshot to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"Cannot save the screenshot to {path}: {e.Message}");
            return false;
        }
    }
}
