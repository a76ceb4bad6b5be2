using Lorvanta.Desktop.Art;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// Says in the window why the game cannot start (settings that cannot be read), so a player who started it
/// from a desktop sees the reason instead of a window that opens and vanishes.
/// </summary>
internal static class StartFailureScreen
{
    public const string Title = "Lorvanta cannot start";
    public const string HowToLeave = "Press any key or close the window to quit.";

    private static readonly Color Navy = new(11, 42, 107, 255);
    private static readonly Color Muted = new(159, 179, 224, 255);

    /// <summary>Shows the reason until the player presses a key or a mouse button, or closes the window.</summary>
    public static void Show(TextPainter text, string reason, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(text);
        log.Log($"Start refused in the window: {reason}");
        Raylib.SetTargetFPS(30);
        while (!Raylib.WindowShouldClose())
        {
            var fit = CanvasFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode2D(new Camera2D(new System.Numerics.Vector2(fit.OffsetX, fit.OffsetY), System.Numerics.Vector2.Zero, 0, fit.Scale));
            Raylib.DrawRectangle(0, 0, Canvas.Width, Canvas.Height, Navy);
            text.Draw(Title, new CanvasRect(0, 200, Canvas.Width, 70), 52, TextAlign.Center, Palette.Gold);
            text.Draw(reason, new CanvasRect(140, 300, Canvas.Width - 280, 120), 26, TextAlign.Center, Color.White);
            text.Draw(HowToLeave, new CanvasRect(0, 470, Canvas.Width, 40), 22, TextAlign.Center, Muted);
            Raylib.EndMode2D();
            Raylib.EndDrawing();
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                return;
            }
        }
    }
}
