namespace Mowfield.Desktop.Platform;

/// <summary>
/// Whether a data folder can hold the stored progress, asked once at start: a run on a folder
/// that cannot be written would play and then lose everything, so the program refuses instead.
/// </summary>
internal static class DataFolderCheck
{
    /// <summary>Null when the folder exists (or could be made) and takes new files; else why not, for one line.</summary>
    public static string? WhyUnusable(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"it is not a usable path ({e.Message})";
        }
        if (File.Exists(full))
        {
            return "it is a file, not a folder";
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be made ({e.Message})";
        }
        try
        {
            // The store adds its journal files beside prefs.db, so the folder must take new files.
            var probe = Path.Combine(full, $".mowfield-write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be written ({e.Message})";
        }
    }
}
