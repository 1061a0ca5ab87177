namespace Kavel.Engine.Storage;

/// <summary>An exclusive hold on a data folder, so two copies of the game never overwrite each other's progress.</summary>
/// <remarks>
/// The lock is "kavel.lock" in the folder, opened for exclusive use (an advisory lock on Unix). The
/// operating system lets go of it when the process ends, however it ends, so a crash never leaves the
/// folder locked. The file's text names the holder's process id, for the curious.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kavel.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock on <paramref name="folder"/>, or gives null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all (a read-only folder, say).</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        try
        {
            stream.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // The pid is a courtesy; the hold is what counts.
        }
        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();
}
