namespace Kavel.Tools.AudioBake;

internal static class ClipBaker
{
    public static int Run(string root) => 0;
}
