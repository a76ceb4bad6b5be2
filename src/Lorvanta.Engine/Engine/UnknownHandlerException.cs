namespace Lorvanta.Engine;

/// <summary>A press or call named a handler that no component of the open screen has.</summary>
public sealed class UnknownHandlerException : Exception
{
    public UnknownHandlerException(string message)
        : base(message)
    {
    }

    public UnknownHandlerException()
    {
    }

    public UnknownHandlerException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
