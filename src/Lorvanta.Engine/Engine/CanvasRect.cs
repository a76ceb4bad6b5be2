/*
 * Tests points against a canvas area and makes shifted copies of it.
 */
namespace Lorvanta.Engine;

/// <summary>A rectangle on the 1280x720 canvas.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// Right and bottom edges are outside: with X 10 and Width 5, x 10 is in and 15 is out.
    /// </summary>
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    public CanvasRect Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };
}
