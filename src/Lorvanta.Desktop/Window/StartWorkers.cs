namespace Lorvanta.Desktop.Window;

/// <summary>
/// The start hands slow steps (reading the settings and the preferences, rasterizing the font) to workers while the
/// window opens, and joins them here before the first frame: the one place the window host may wait on a task.
/// </summary>
internal static class StartWorkers
{
    /// <summary>
    /// Runs a step of the start on a thread of its own. The first task handed to the thread pool starts the
    /// pool, some 4 ms that the main thread would spend before the window opens; a worker pays them instead.
    /// </summary>
    public static Task<T> Run<T>(Func<T> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                result.SetResult(step());
            }
            catch (Exception failure)
            {
                // Handed to the joining thread, which throws it as the step's own.
                result.SetException(failure);
            }
        })
        { IsBackground = true, Name = "Lorvanta start" }.Start();
        return result.Task;
    }

    public static T Join<T>(Task<T> worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
#pragma warning disable RS0030 // Before the first frame there is no frame to freeze.
        return worker.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    public static void Join(Task worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
#pragma warning disable RS0030 // Before the first frame there is no frame to freeze.
        worker.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
