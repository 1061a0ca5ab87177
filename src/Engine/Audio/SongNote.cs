namespace Kavel.Engine.Audio;

/// <summary>One note of a compiled song: when it starts and how long it is held, in frames.</summary>
internal readonly record struct SongNote(long Start, int Length, int Instrument, float Frequency, float Velocity);
