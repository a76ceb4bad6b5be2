using System.Numerics;
using Lorvanta.Engine;

namespace Lorvanta.Desktop.Window;

/// <summary>Scales the 1280x720 canvas to fit a window, keeping its shape, with bars at the sides.</summary>
public readonly record struct CanvasFit(float Scale, float OffsetX, float OffsetY)
{
    public static CanvasFit For(int windowWidth, int windowHeight)
    {
        var scale = Math.Max(0.01f, Math.Min(windowWidth / (float)Canvas.Width, windowHeight / (float)Canvas.Height));
        return new CanvasFit(scale, (windowWidth - (Canvas.Width * scale)) / 2, (windowHeight - (Canvas.Height * scale)) / 2);
    }

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}
