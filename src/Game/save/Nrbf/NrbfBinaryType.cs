namespace Kavel.Game.Save.Nrbf;

/// <summary>The kind of a member's declared type in the stream's member type information.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}
