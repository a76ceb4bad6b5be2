namespace Lorvanta.Engine;

/// <summary>A layout and its components do not fit together; the message names what is missing.</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(string message)
        : base(message)
    {
    }

    public LayoutException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LayoutException()
    {
    }
}
