namespace Kavel.Engine.Storage;

/// <summary>Writes files so that a crash or a full disk mid-write never leaves a damaged or empty file.</summary>
/// <remarks>The data goes to a temporary file beside the target, is flushed to disk, then moved over the target.</remarks>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        string tmp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Moves a file that could not be read out of the way as "name.bad" (or "name.bad2"…, never over an
    /// earlier one), so the next write cannot destroy what may still be recovered. Returns the new path.
    /// </summary>
    public static string? KeepAside(string path)
    {
        if (!File.Exists(path))
            return null;
        string target = path + ".bad";
        for (int i = 2; File.Exists(target); i++)
            target = $"{path}.bad{i}";
        File.Move(path, target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
