namespace Engine;

/// <summary>
/// Marks a data folder as used by one running game: a lock file held open, locked against any other
/// opener, for as long as the game runs. The lock goes with the process, even after a hard stop.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "renovate.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. <paramref name="inUse"/> is true when another copy holds it; null is
    /// returned then, and also when the folder cannot be written at all (the game then plays on and says
    /// that progress cannot be kept).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool inUse)
    {
        inUse = false;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
