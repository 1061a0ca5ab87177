namespace Kavel.Tools.AudioBake;

/// <summary>Finds the repository root (the folder holding Kavel2.slnx) from the working folder up.</summary>
internal static class RepoRoot
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavel2.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("Run AudioBake inside the repository (no Kavel2.slnx found above the working folder).");
    }
}
