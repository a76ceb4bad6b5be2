namespace Lorvanta.Engine;

/// <summary>The fixed design surface every layout is placed on; hosts scale it to their window.</summary>
public static class Canvas
{
    public const int Width = 1280;
    public const int Height = 720;
}
