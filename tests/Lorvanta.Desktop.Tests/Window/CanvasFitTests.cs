/*
 * Checks that CanvasFit scales a 1280 by 720 canvas to the window, centres it, and maps window
 * points back.
 */
using System.Numerics;
using Lorvanta.Desktop.Window;

namespace Lorvanta.Desktop.Tests.Window;

public sealed class CanvasFitTests
{
    /// <summary>
    /// The smaller ratio sets the scale: 1600 by 720 gives 1.25 and 1, so 1, and the 320 spare
    /// pixels become bars of 160.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1600, 720, 1.0f, 160f, 0f)]
    [InlineData(1280, 1000, 1.0f, 0f, 140f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    public void TheCanvasKeepsItsShapeWithBarsAtTheSides(int width, int height, float scale, float x, float y)
    {
        var fit = CanvasFit.For(width, height);

        Assert.Equal(new CanvasFit(scale, x, y), fit);
    }

    [Fact]
    public void WindowPointsMapBackToTheCanvas()
    {
        var fit = CanvasFit.For(1600, 720);

        Assert.Equal(new Vector2(0, 0), fit.ToCanvas(new Vector2(160, 0)));
        // The left bar comes off first: 800 - 160 = 640, at scale 1.
        Assert.Equal(new Vector2(640, 360), fit.ToCanvas(new Vector2(800, 360)));
    }
}
