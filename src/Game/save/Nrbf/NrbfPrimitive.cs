namespace Kavel.Game.Save.Nrbf;

/// <summary>The stream's primitive type codes used by the save file.</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
    TimeSpan = 12,
}
