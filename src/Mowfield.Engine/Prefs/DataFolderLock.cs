namespace Mowfield.Engine.Prefs;

/// <summary>
/// Keeps a second program off a data folder: an exclusive advisory lock on "mowfield.lock" in the
/// folder, held for the whole run. The operating system drops the lock when the process ends,
/// however it ends, so a crash never leaves a stale lock behind. (.NET takes the lock for a file
/// opened with <see cref="FileShare.None"/>: flock on Unix, a share lock on Windows.)
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "mowfield.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>False when the folder could not hold a lock file (it cannot be written): nothing can be saved there either.</summary>
    public bool IsHeld => _stream != null;

    /// <summary>
    /// Takes the folder's lock. Null when another program holds it. A folder that cannot be made or
    /// written gives a lock that is not held; the store then reports that progress is not saved.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        folder = Path.GetFullPath(folder.Length == 0 ? "." : folder);
        var result = TryOpen(folder, out var stream);
        return result == Outcome.InUse ? null : new DataFolderLock(folder, stream);
    }

    /// <summary>
    /// Takes the lock again on the lock file now in the folder (after the folder was removed and
    /// made again). False when another program has taken it meanwhile.
    /// </summary>
    public bool Reacquire()
    {
        var result = TryOpen(Folder, out var stream);
        if (result == Outcome.InUse)
        {
            return false;
        }
        if (stream != null)
        {
            _stream?.Dispose();
            _stream = stream;
        }
        return true;
    }

    private enum Outcome
    {
        Held,
        InUse,
        Unwritable,
    }

    private static Outcome TryOpen(string folder, out FileStream? stream)
    {
        stream = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return Outcome.Held;
        }
        catch (IOException e) when (IsLockedByAnother(e))
        {
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: a lock file already there can still be locked through a read-only handle.
        }
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return Outcome.Held;
        }
        catch (IOException e) when (IsLockedByAnother(e))
        {
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Unwritable;
        }
    }

    // EWOULDBLOCK from flock on Unix; a sharing violation on Windows.
    private static bool IsLockedByAnother(IOException e) =>
        e.HResult == 11 || e.HResult == unchecked((int)0x80070020) || e.HResult == unchecked((int)0x80070021);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
