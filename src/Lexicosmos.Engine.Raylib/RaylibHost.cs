using System.Diagnostics;
using System.Numerics;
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
    /// Longest step after the scene's first frame, which uploads its pictures and has the GL compile its
    /// programs (a few hundred milliseconds under software GL): that time is given to the next step in full,
    /// so what the scene started on its first frame (the splash's timer) keeps to real time.
    /// </summary>
    public const float FirstFrameMaxStep = 1f;

    /// <summary>Longest a run with a frame count waits for replies under way before its next frame.</summary>
    static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Runs the scene in a window until it quits, the window closes or the frame count is reached.
    /// While <paramref name="sceneReady"/> is running (content generation, model load) the window shows a
    /// dark screen with a loading circle; its first frame is drawn right after the window opens. When the
    /// task fails the window shows why, and where the log is, instead of the scene. Nothing touches the
    /// scene on this thread until the task is over. Returns 0, or 1 when no window could be opened, the
    /// start failed or the screenshot or screen report could not be written.
    /// </summary>
    public static int Run(Scene scene, HostOptions options, Task? sceneReady = null)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The fonts' distance fields are made while the window opens; only their textures wait for it.
        var fontsLoading = FontSet.LoadInBackground();
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        LaunchTime.Mark(scene.Log, "Opening the window");
        int width = Math.Max(options.Width, options.MinWidth), height = Math.Max(options.Height, options.MinHeight);
        RL.InitWindow(width, height, options.Title);
        if (!RL.IsWindowReady())
        {
            scene.Log.Write("Cannot open a window: no display was found (without one, run under xvfb-run).");
            return 1;
        }
        RL.SetWindowMinSize(options.MinWidth, options.MinHeight);
        if (width != options.Width || height != options.Height)
            scene.Log.Write($"A window of {options.Width} × {options.Height} was asked for; it is {width} × {height}, the smallest in which every panel fits.");
        var launch = new LaunchClock(scene.Log);
        launch.Mark("Window open");
        var clock = Stopwatch.StartNew();
        RL.BeginDrawing();
        StartupView.DrawLoading(0, RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.EndDrawing();
        launch.Mark("First frame drawn");

        // Escape belongs to the scene (it closes the topmost panel or quits), not to raylib.
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Frames is null) RL.SetTargetFPS(60);

        var errors = new ErrorOverlay(scene.Log);
        FontSet? fonts = null;
        RaylibTextMeasurer? measurer = null;
        try
        {
            fonts = fontsLoading.GetAwaiter().GetResult();
            fonts.UploadAtlases();
            fonts.Log = scene.Log.Write;
            measurer = new RaylibTextMeasurer(fonts);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            errors.Report($"Labels are not drawn: {e.Message}");
        }

        launch.Mark("Fonts loaded");
        var textures = new GpuTextures();
        SceneRenderer? renderer = null;
        try { renderer = new SceneRenderer(textures, fonts, errors.Report, options.Msaa && GlCapabilities.Multisampled()); }
        catch (InvalidOperationException e) { errors.Report($"The 3-D scene is not drawn: {e.Message}"); }
        launch.Mark("Renderer ready");
        var paint = new UiPainter(fonts, textures);
        var ui = new UiRenderer(paint);
        var overlayLabels = new LabelOverlayRenderer(paint);
        var guiPaint = new GuiRenderer(paint);
        var input = new RaylibInput();
        bool screenshotFailed = false, reportFailed = false;
        // One GUI for the whole run: a click or a slider drag spans frames, and the GUI remembers where it began.
        var gui = new ImmediateGui();
        // A terminal's Ctrl+C or a session's SIGTERM ends the run like closing the window: the last frame
        // is still drawn (and saved, with --screenshot) and the window closes cleanly.
        bool stopSignal = false;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref stopSignal, true); });
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Volatile.Write(ref stopSignal, true); });

        try
        {
            while (sceneReady is { IsCompleted: false })
            {
                if (RL.WindowShouldClose() || Volatile.Read(ref stopSignal)) return 0;
                RL.BeginDrawing();
                StartupView.DrawLoading(clock.Elapsed.TotalSeconds, RL.GetScreenWidth(), RL.GetScreenHeight(), paint, options.LoadingStatus?.Invoke());
                RL.EndDrawing();
                // Uncapped runs (--frames) would otherwise take the processor the loading needs.
                if (options.Frames.HasValue) Thread.Sleep(30);
            }
            string[]? failure = sceneReady is { IsCompletedSuccessfully: false } ? FailureLines(sceneReady, options.LogPath) : null;
            if (failure != null)
            {
                scene.Log.Error(string.Join(" ", failure));
            }
            else
            {
                scene.Clipboard = new RaylibClipboard();
                if (measurer != null) InstallMeasurer(scene, measurer);
            }

            // Runs of a fixed number of frames are never paced: they must end in the same state every time.
            var pacer = options.Frames.HasValue ? null : new FramePacer();
            using var waker = pacer is null ? null : X11InputWaker.TryOpen();
            var motion = new SceneMotion();
            double period = 0;
            Vector2? lastMouse = null;
            string pacing = pacer?.Mode ?? "";
            bool wasFocused = true;
            Func<bool> stopping = () => Volatile.Read(ref stopSignal);
            for (int frame = 0; ; frame++)
            {
                double started = clock.Elapsed.TotalMilliseconds;
                bool closing = RL.WindowShouldClose() || Volatile.Read(ref stopSignal);
                int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
                // A paced frame comes late on purpose: its step covers the whole rest.
                float dt = options.Frames.HasValue ? FixedStep : Math.Clamp(RL.GetFrameTime(), 0f, frame == 1 ? FirstFrameMaxStep : MathF.Max(MaxStep, (float)period * 1.5f));
                bool busy = false;
                if (failure is null)
                {
                    scene.ScreenWidth = w;
                    scene.ScreenHeight = h;
                    var raw = input.Read(h);
                    busy = HasInput(raw, lastMouse) || scene.Http.InFlight > 0;
                    lastMouse = raw.MousePosition;
                    // A run of a fixed number of frames waits for the replies under way, so it sees each
                    // reply on the same frame however busy the machine is, and ends in the same state.
                    if (options.Frames.HasValue) scene.Http.WaitForTransfers(ReplyWait);
                    // The labels are placed once the bodies are handed to the GL (see DrawScene).
                    scene.Step(dt, raw, placeLabels: false);
                    if (frame == 0) launch.Mark("First scene step");
                }

                RL.BeginDrawing();
                if (failure is null) DrawScene(scene, renderer, overlayLabels, ui, gui, guiPaint, errors, w, h, dt);
                else StartupView.DrawFailure(paint, failure, w, h);
                errors.Draw(paint, clock.Elapsed.TotalSeconds, h);
                // Pictures asked for in this frame (Ctrl+S), taken from the frame just drawn.
                if (failure is null) ServeCaptures(scene, errors);

                bool last = closing || scene.QuitRequested || (options.Frames is { } n && frame + 1 >= n);
                if (last && options.ScreenshotPath is { } path)
                {
                    // Read the frame before it is swapped away.
                    Rlgl.DrawRenderBatchActive();
                    screenshotFailed = !SaveScreenshot(path, scene.Log);
                }
                if (last && failure is null && options.ReportLabelsPath is { } report) reportFailed = !ScreenReport.Write(scene, report);
                RL.EndDrawing();
                if (frame == 0) launch.Mark(failure is null ? "Scene shown" : "Start-up failure shown");
                textures.EndFrame();
                options.FrameTimeSink?.Invoke(frame, clock.Elapsed.TotalMilliseconds - started);
                if (last) break;
                if (pacer != null)
                {
                    if (failure is null) busy |= motion.Moved(scene);
                    bool focused = RL.IsWindowFocused();
                    if (focused != wasFocused) scene.Log.Debug(focused ? "Window focused." : "Window lost the focus.");
                    wasFocused = focused;
                    period = pacer.PeriodAfter(clock.Elapsed.TotalSeconds, focused, RL.IsWindowHidden() || RL.IsWindowMinimized(), busy);
                    if (pacer.Mode != pacing)
                    {
                        pacing = pacer.Mode;
                        scene.Log.Debug(period > 0 ? $"Frames paced: {1 / period:0} a second ({pacing})." : "Frames at the full rate.");
                    }
                    // Keys and buttons go to the window with the focus: only then do they wake it. A key
                    // that came while this frame was drawn is seen by the next one, which comes at once.
                    bool woken = waker?.Drain() == true && focused;
                    if (!woken) Rest(started + period * 1000, clock, stopping, focused ? waker : null);
                }
            }
            return failure != null || screenshotFailed || reportFailed ? 1 : 0;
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
    }

    /// <summary>
    /// Draws a stepped frame. The overlay labels are placed after the bodies are drawn, not at the end of
    /// the step: under software GL the bodies' pixels are then filled while the labels are placed. Each
    /// part that fails is reported and the frame goes on with the next (plain try blocks: delegates
    /// capturing this frame's values would be garbage every frame).
    /// </summary>
    static void DrawScene(Scene scene, SceneRenderer? renderer, LabelOverlayRenderer overlayLabels, UiRenderer ui, ImmediateGui gui, GuiRenderer guiPaint,
        ErrorOverlay errors, int w, int h, float dt)
    {
        try
        {
            if (renderer != null) renderer.Draw(scene);
            else RL.ClearBackground(Color.Black);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { DrawingFailed(errors, e); }
        try { scene.PlaceLabels(dt); }
        catch (Exception e) when (e is not OutOfMemoryException) { DrawingFailed(errors, e); }
        bool clipped = SceneRenderer.BeginClip(scene);
        try { overlayLabels.Draw(scene); }
        catch (Exception e) when (e is not OutOfMemoryException) { DrawingFailed(errors, e); }
        finally { if (clipped) RL.EndScissorMode(); }
        try { ui.Draw(scene); }
        catch (Exception e) when (e is not OutOfMemoryException) { DrawingFailed(errors, e); }
        try
        {
            gui.Begin(scene.Input, w, h);
            scene.RunGui(gui);
            guiPaint.Draw(gui.Commands, scene.UI.ToUiSpace(scene.Input.MousePosition));
            scene.UI.SetGuiRects(gui.InteractiveRects);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { DrawingFailed(errors, e); }
    }

    /// <summary>Whether the frame brought any input: a key, a character, a button, the wheel, a touch or a pointer move.</summary>
    internal static bool HasInput(Lexicosmos.Engine.RawInput raw, Vector2? lastMouse) =>
        raw.LeftButton || raw.RightButton || raw.MiddleButton || raw.BackButton || raw.ForwardButton || raw.Wheel != 0
        || raw.KeysDown.Count > 0 || raw.KeysHeld.Count > 0 || raw.Text.Length > 0 || raw.Touches is { Count: > 0 }
        || (lastMouse is { } m && m != raw.MousePosition);

    /// <summary>
    /// Sleeps until the clock reaches <paramref name="untilMs"/>, in short naps so that a stop is seen
    /// soon, and a key or button press at once when there is a <paramref name="waker"/>.
    /// </summary>
    static void Rest(double untilMs, Stopwatch clock, Func<bool> stopSignal, X11InputWaker? waker)
    {
        int nap = waker is null ? 50 : 5;
        for (double left = untilMs - clock.Elapsed.TotalMilliseconds; left >= 1 && !stopSignal(); left = untilMs - clock.Elapsed.TotalMilliseconds)
        {
            Thread.Sleep((int)Math.Min(left, nap));
            if (waker?.Drain() == true) return;
        }
    }

    /// <summary>The lines the window shows when the scene could not be made ready.</summary>
    internal static string[] FailureLines(Task failed, string? logPath)
    {
        var e = failed.Exception?.GetBaseException();
        string reason = e is null ? "The start was cancelled." : $"{e.GetType().Name}: {e.Message}";
        return logPath is null
            ? ["Lexicosmos could not start.", reason]
            : ["Lexicosmos could not start.", reason, $"Details are in the log: {logPath}"];
    }

    /// <summary>Makes the measurer the scene's, and measures again the labels built before it came.</summary>
    internal static void InstallMeasurer(Scene scene, ITextMeasurer measurer)
    {
        scene.TextMeasurer = measurer;
        foreach (var o in scene.AllObjects())
            foreach (var label in o.GetComponents<TextLabel>()) label.ForceMeshUpdate();
    }

    /// <summary>Reports a part of the frame that failed and leaves the GL as the next part expects it.</summary>
    static void DrawingFailed(ErrorOverlay errors, Exception e)
    {
        errors.Report($"Drawing failed: {e.GetType().Name}: {e.Message}");
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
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
            try { request.Done(ok, error); }
            catch (Exception e) when (e is not OutOfMemoryException) { DrawingFailed(errors, e); }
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
