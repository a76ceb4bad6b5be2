using System.Runtime.ExceptionServices;

namespace Lorvanta.Engine;

/// <summary>Background work the screen waits for without blocking: finished on any thread, delivered on the main thread.</summary>
internal interface IBackgroundResult
{
    bool IsFinished { get; }

    void Deliver();
}

internal sealed class BackgroundResult<T>(Action<T> done) : IBackgroundResult
{
    private T? value;
    private ExceptionDispatchInfo? fault;
    private volatile bool finished;

    public bool IsFinished => finished;

    /// <summary>Runs the work and keeps its value or its fault for the main thread.</summary>
    public void Finish(Func<T> work)
    {
        try
        {
            value = work();
        }
#pragma warning disable CA1031 // The fault is thrown again on the main thread, where the engine's guard sees it.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            fault = ExceptionDispatchInfo.Capture(ex);
        }

        finished = true;
    }

    public void Deliver()
    {
        fault?.Throw();
        done(value!);
    }
}
