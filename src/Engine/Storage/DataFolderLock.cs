namespace Splinerush.Engine.Storage;

/// <summary>
/// One game per data folder: two games saving into one folder would remove each other's temporary files and
/// replace each other's progress. The lock is the open file "game.lock" held exclusively; the system lets it go
/// when the process ends in any way (a kill too), so a stale lock never keeps the game from starting.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";
    readonly FileStream file;

    DataFolderLock(FileStream file) { this.file = file; }

    /// <summary>The folder's lock, or null when another process holds it (<paramref name="holder"/> says which, if it can tell).</summary>
    public static DataFolderLock TryTake(string folder, out string holder)
    {
        holder = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            var f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            f.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            f.Write(pid);
            f.Flush();
            return new DataFolderLock(f);
        }
        catch (IOException)
        {
            // Read without asking for a share of the lock.
            try { holder = "process " + BoundedFile.ReadAllText(path, 64).Trim(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { holder = null; }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            // A folder we may not write: nothing can be saved there anyway, and the store says so itself.
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => file?.Dispose();
}
