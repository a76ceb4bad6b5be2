using System.Diagnostics;
using Lorvanta.Desktop.Ads;
using Lorvanta.Platform.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// Ticks the engine about 60 times a second and draws only when something visible changed, so an idle
/// screen sleeps instead of spinning the processor.
/// </summary>
internal sealed class FrameLoop(GameEngine engine, NodeRenderer renderer, TextPainter text, Toast toast, HouseAdOverlay advert, IDebugLog log)
{
    private const double FrameSeconds = 1.0 / 60.0;

    // A periodic redraw repairs the window after the desktop uncovered it.
    private const double RefreshSeconds = 1.0;

    private readonly InteractionState interaction = new();

    public void Run(Func<bool> stopRequested)
    {
        var input = new InputRouter(interaction);
        Screen? drawnScreen = null;
        long drawnVersion = -1;
        var lastDraw = double.NegativeInfinity;
        var toastWasShowing = false;
        var advertWasCovering = false;
        var last = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && !engine.HasQuit && !stopRequested())
        {
            var frameStart = Raylib.GetTime();
            var deltaTime = (float)(frameStart - last);
            last = frameStart;
            var fit = CanvasFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // While an advert covers the window, all input goes to the advert.
            var interactionChanged = advert.Update(fit) || input.Update(engine, fit, frameStart);
            engine.Tick(deltaTime);
            if (engine.HasQuit)
            {
                break;
            }

            var screen = engine.CurrentScreen;
            var toastShowing = toast.IsShowing(frameStart);
            var stale = !ReferenceEquals(screen, drawnScreen) || screen.Nodes.Version != drawnVersion
                || interactionChanged || Raylib.IsWindowResized() || frameStart - lastDraw >= RefreshSeconds
                || toastShowing != toastWasShowing || advert.Covering || advertWasCovering;
            toastWasShowing = toastShowing;
            advertWasCovering = advert.Covering;
            if (stale)
            {
                var first = drawnScreen is null;
                Draw(screen.Nodes, CanvasFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                drawnScreen = screen;
                drawnVersion = screen.Nodes.Version;
                lastDraw = frameStart;
                if (first)
                {
                    var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    log.Log($"First frame drawn {sinceStart.TotalMilliseconds:F0} ms after launch");
                }
            }
            else
            {
                Raylib.PollInputEvents();
            }

            var rest = FrameSeconds - (Raylib.GetTime() - frameStart);
            if (rest > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(rest));
            }
        }
    }

    private void Draw(NodeTree tree, CanvasFit fit)
    {
        renderer.PreparePictures(tree);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var camera = new Camera2D(new System.Numerics.Vector2(fit.OffsetX, fit.OffsetY), System.Numerics.Vector2.Zero, 0, fit.Scale);
        Raylib.BeginMode2D(camera);
        renderer.Draw(tree, interaction);
        advert.Draw();
        toast.Draw(text, Raylib.GetTime());
        Raylib.EndMode2D();
        Raylib.EndDrawing();
    }
}
