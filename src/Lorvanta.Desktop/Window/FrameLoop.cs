using System.Diagnostics;
using Lorvanta.Desktop.Ads;
using Lorvanta.Desktop.Logging;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// Ticks the engine about 60 times a second and draws only when something visible changed, so an idle
/// screen sleeps instead of spinning the processor. Between frames it sleeps until the window system sends
/// input, polls it as it arrives and runs the next frame at once when a button, key or close request came;
/// where the input cannot wake it, it polls every few milliseconds, so a tap shorter than a frame is still
/// seen down at one poll and up at the next.
/// </summary>
internal sealed class FrameLoop(GameEngine engine, NodeRenderer renderer, TextPainter text, Toast toast, HouseAdOverlay advert, IInputDevice device, IDebugLog log)
{
    private const double FrameSeconds = 1.0 / 60.0;

    // A desktop without a compositor leaves the repainting of an uncovered window to the window. Where the
    // window system says when that happens, the window is redrawn then, and a rare periodic redraw only
    // catches a report lost in a race with raylib's poll; elsewhere the periodic redraw is the repair.
    // Under a software renderer one redraw costs as much processor time as several idle seconds. The
    // window is also redrawn when it gets the focus back, as it mostly does when it is uncovered.
    private const double RefreshSecondsWhenUncoveringIsReported = 30.0;
    private const double RefreshSeconds = 5.0;

    // Nor does it come while the player is tapping: a tap that falls inside a drawing is lost, and a
    // redraw nobody asked for would be the only drawing between taps.
    private const double QuietSeconds = 1.0;

    private readonly InteractionState interaction = new();

    // What the last drawing showed, and the state of the window then: a frame draws only when some of it changed.
    private Screen? drawnScreen;
    private CanvasFit? drawnFit;
    private long drawnVersion = -1;
    private double lastDraw = double.NegativeInfinity;
    private double lastInput = double.NegativeInfinity;
    private bool toastWasShowing;
    private int toastDrawn;
    private bool advertWasCovering;
    private bool wasFocused;
    private bool wasMinimised;
    private double lastFrame;

    public void Run(Func<bool> stopRequested)
    {
        ArgumentNullException.ThrowIfNull(stopRequested);

        // Left to itself, raylib's poll blocks while the window is minimised, and a close request made then
        // (from the taskbar, say) would wait for the window to come back. The loop sleeps on its own instead
        // and draws nothing while minimised.
        Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        var input = new InputRouter(interaction, device);
        var recorder = new InputRecorder(device);
        var refreshSeconds = device.ReportsUncovering ? RefreshSecondsWhenUncoveringIsReported : RefreshSeconds;
        log.Log(device.WakesOnInput ? "Input: the loop sleeps until the window system sends something" : "Input: polled every few milliseconds");
        toastDrawn = toast.Changes;
        wasFocused = Raylib.IsWindowFocused();
        lastFrame = Raylib.GetTime();
        while (!recorder.CloseRequested && !engine.HasQuit && !stopRequested())
        {
            if (!Frame(input, recorder, refreshSeconds))
            {
                break;
            }
        }
    }

    /// <summary>One frame, then the wait for the next; false when the game quit during it.</summary>
    /// <remarks>A method of its own, so that the runtime compiles the frame's code fully once it runs hot.</remarks>
    private bool Frame(InputRouter input, InputRecorder recorder, double refreshSeconds)
    {
        var frameStart = Raylib.GetTime();
        var deltaTime = (float)(frameStart - lastFrame);
        lastFrame = frameStart;
        var fit = CanvasFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var events = recorder.Take();
        if (events.Count > 0)
        {
            lastInput = frameStart;
        }

        // While an advert covers the window, all input goes to the advert.
        var interactionChanged = advert.Update(fit, events) || input.Update(engine, fit, frameStart, events);
        engine.Tick(deltaTime);
        if (engine.HasQuit)
        {
            return false;
        }

        var screen = engine.CurrentScreen;
        var toastShowing = toast.IsShowing(frameStart);
        var focused = Raylib.IsWindowFocused();
        var minimised = Raylib.IsWindowMinimized();
        var uncovered = device.TakeUncovered();
        if (uncovered)
        {
            log.Log("Window uncovered: redrawn");
        }

        // raylib tells of a resize only until its next poll, and a frame may have polled several times: the size is compared too.
        var stale = focused != wasFocused || minimised != wasMinimised || !ReferenceEquals(screen, drawnScreen) || screen.Nodes.Version != drawnVersion
            || interactionChanged || Raylib.IsWindowResized() || fit != drawnFit || uncovered
            || (frameStart - lastDraw >= refreshSeconds && frameStart - lastInput >= QuietSeconds)
            || toastShowing != toastWasShowing || toast.Changes != toastDrawn || advert.Covering || advertWasCovering;
        toastWasShowing = toastShowing;
        toastDrawn = toast.Changes;
        wasFocused = focused;
        wasMinimised = minimised;
        advertWasCovering = advert.Covering;

        if (stale && !minimised)
        {
            // The input is read right before the drawing and right after it; a press and release that came
            // during it wait in the queue, where the poll after it reads them.
            recorder.Poll();
            // An uncovering reported by that poll is repaired by this drawing.
            device.TakeUncovered();
            var first = drawnScreen is null;
            Draw(screen.Nodes, fit);
            recorder.Poll();
            drawnScreen = screen;
            drawnFit = fit;
            drawnVersion = screen.Nodes.Version;
            lastDraw = frameStart;
            if (first)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                log.Log($"First frame drawn {sinceStart.TotalMilliseconds:F0} ms after launch");
                StartTrace.FirstFrameShown(log);
            }
        }

        recorder.PollUntil(frameStart + FrameSeconds, Raylib.GetTime);
        return true;
    }

    /// <summary>The places of the controls the player can see, which a notice must leave uncovered.</summary>
    private static IEnumerable<CanvasRect> Controls(NodeTree tree) =>
        tree.All.Where(node => node.Kind is NodeKind.Button or NodeKind.Input && node.ActiveInHierarchy).Select(node => node.Bounds);

    private void Draw(NodeTree tree, CanvasFit fit)
    {
        renderer.Prepare(tree);
        StartTrace.Step("pictures painted");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var camera = new Camera2D(new System.Numerics.Vector2(fit.OffsetX, fit.OffsetY), System.Numerics.Vector2.Zero, 0, fit.Scale);
        Raylib.BeginMode2D(camera);
        renderer.Draw(tree, interaction);
        advert.Draw();
        var now = Raylib.GetTime();
        if (toast.IsShowing(now))
        {
            toast.Draw(text, now, [.. Controls(tree), .. advert.Controls]);
        }
        Raylib.EndMode2D();
        // raylib's own end of a drawing swaps the buffers and then polls the input itself, and a press and release
        // that came during the swap would reach that poll together, unread: the drawing ends here with the same two
        // steps but the swap, and the recorder's poll right after it reads them first.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }
}
