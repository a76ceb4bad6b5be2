namespace Lorvanta.Platform.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
