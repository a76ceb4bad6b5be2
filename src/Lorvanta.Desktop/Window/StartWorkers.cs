namespace Lorvanta.Desktop.Window;

/// <summary>
/// The start hands slow steps (reading the settings and the preferences, rasterizing the font) to workers while the
/// window opens, and joins them here before the first frame: the one place the window host may wait on a task.
/// </summary>
internal static class StartWorkers
{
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
