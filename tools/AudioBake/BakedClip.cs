namespace Kavel.Tools.AudioBake;

/// <summary>One clip to write: where, what, and its samples.</summary>
internal sealed record BakedClip(string Folder, string Name, string Description, float[] Samples, int Rate);
