using Lorvanta.Desktop.Fonts;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// The small window of a second launch on a data folder another game holds: the game's window, opened while
/// the folder was looked at, shrinks and says so, then closes by itself after a few seconds, or at once on a
/// key, a click or its close button. It writes nothing.
/// </summary>
internal static class AlreadyRunningWindow
{
    private const int Width = 760;
    private const int Height = 220;
    private const double ShownSeconds = 8;

    public static void Show(string folder, GlyphAtlas? fontPixels, IDebugLog log)
    {
        if (!Raylib.IsWindowReady())
        {
            fontPixels?.Dispose();
            return;
        }

        try
        {
            Raylib.SetWindowTitle("Lorvanta is already running");
            Raylib.SetWindowMinSize(Width, Height);
            Raylib.SetWindowSize(Width, Height);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            using var font = GameFont.Load(fontPixels, log);
            var text = new TextPainter(font);
            var opened = Raylib.GetTime();
            for (var left = ShownSeconds; left > 0 && !Dismissed(); left = ShownSeconds - (Raylib.GetTime() - opened))
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(6, 16, 42, 255));
                text.Draw("Lorvanta is already running with this data folder:", new CanvasRect(20, 30, Width - 40, 40), 26, TextAlign.Center, Color.White);
                text.Draw(folder, new CanvasRect(20, 75, Width - 40, 30), 20, TextAlign.Center, new Color(255, 210, 63, 255));
                text.Draw("Close that game first. This one changed nothing.", new CanvasRect(20, 115, Width - 40, 40), 24, TextAlign.Center, Color.White);
                text.Draw($"This window closes in {Math.Ceiling(left):F0} s, or press any key.", new CanvasRect(20, 170, Width - 40, 30), 18, TextAlign.Center, new Color(170, 180, 200, 255));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // One poll a frame (at the end of each drawing), so the close request raylib keeps until the next poll is seen.
    private static bool Dismissed() =>
        Raylib.WindowShouldClose() || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left);
}
