namespace Lorvanta.Reliability;

/// <summary>Removes a run's folders; a game's background writer may still be finishing a file in one.</summary>
public static class ScratchFolder
{
    public static void Delete(string folder)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 5)
            {
                Thread.Sleep(50);
            }
            catch (IOException)
            {
                // A folder left in the temp directory does no harm.
                return;
            }
        }
    }
}
