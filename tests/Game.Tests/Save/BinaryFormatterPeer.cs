/*
 * Writes and reads PlayerData with the platform's BinaryFormatter, so that save bytes can be
 * checked against a second implementation. Write and Read each build a formatter whose StoredNames
 * binder translates between the types here and the type and library names stored in the file.
 * BindToName serves writing and BindToType serves reading, and both work from the same table, so a
 * saved type added to it is covered in both directions.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Kavel.Game.Core;
using Kavel.Game.Save;

namespace Kavel.Game.Tests.Save;

/// <summary>The runtime's own binary serialiser as an independent peer, bound to the save file's stored names.</summary>
internal static class BinaryFormatterPeer
{
    private const string GameLibrary = "Kavel2, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string RuntimeLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// A static constructor runs before the first use of the class, so the switch is on before
    /// either method creates a formatter.
    /// </summary>
    static BinaryFormatterPeer() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    /// <summary>The bytes the peer writes for <paramref name="data"/>, under current or older (unprefixed) names.</summary>
    public static byte[] Write(SaveManager.PlayerData data, bool olderNames = false)
    {
        var formatter = new BinaryFormatter { Binder = new StoredNames(olderNames ? "" : "Tarv.Kavel2.") };
        using var memory = new MemoryStream();
        formatter.Serialize(memory, data);
        return memory.ToArray();
    }

    public static SaveManager.PlayerData Read(byte[] bytes)
    {
        // Reading expects the prefixed names only; there is no counterpart to olderNames.
        var formatter = new BinaryFormatter { Binder = new StoredNames("Tarv.Kavel2.") };
        using var memory = new MemoryStream(bytes);
        return (SaveManager.PlayerData)formatter.Deserialize(memory);
    }

    private sealed class StoredNames(string prefix) : SerializationBinder
    {
        /// <summary>
        /// Holds the game's own types by stored name. TrackType takes no prefix, whichever prefix
        /// the binder was given.
        /// </summary>
        private readonly Dictionary<Type, string> own = new()
        {
            [typeof(SaveManager.PlayerData)] = prefix + "SaveManager+PlayerData",
            [typeof(SaveManager.PlayerData.LevelSaveData)] = prefix + "SaveManager+PlayerData+LevelSaveData",
            [typeof(SaveManager.PlayerData.BikeSaveData)] = prefix + "SaveManager+PlayerData+BikeSaveData",
            [typeof(SaveManager.PlayerData.PaintSaveData)] = prefix + "SaveManager+PlayerData+PaintSaveData",
            [typeof(TrackType)] = "TrackType",
        };

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (own.TryGetValue(serializedType, out var name))
            {
                assemblyName = GameLibrary;
                typeName = name;
            }
            else if (serializedType.IsGenericType || serializedType.IsArray)
            {
                // A generic type or array is stored under the runtime library, while the game
                // types among its arguments carry their own library inside the name.
                assemblyName = RuntimeLibrary;
                typeName = Name(serializedType);
            }
            else
            {
                // Null for both names leaves the formatter to write its default ones.
                assemblyName = null;
                typeName = null;
            }
        }

        public override Type BindToType(string assemblyName, string typeName)
        {
            foreach (var (type, name) in own)
                if (name == typeName && assemblyName == GameLibrary)
                    return type;
            string clr = typeName;
            // Swaps each stored game type inside a generic name for its real one. The brackets and
            // library are part of the match because PlayerData's name also begins the names of its
            // nested types, which must not be replaced in part.
            foreach (var (type, name) in own)
                clr = clr.Replace($"[{name}, {GameLibrary}]", $"[{type.AssemblyQualifiedName}]");
            // An unknown name throws here instead of handing the formatter a null type.
            return Type.GetType(clr, throwOnError: true)!;
        }

        private string Name(Type t)
        {
            if (own.TryGetValue(t, out var name))
                return name;
            if (t.IsArray)
                return Name(t.GetElementType()!) + "[]";
            if (!t.IsGenericType)
                return t.FullName!;
            // Works inwards through nested arguments. A List<TrackType>, for example, becomes
            // System.Collections.Generic.List`1[[TrackType, Kavel2, ...]], with the game library
            // named because TrackType is in the table.
            var args = t.GetGenericArguments().Select(a => $"[{Name(a)}, {(own.ContainsKey(a) ? GameLibrary : RuntimeLibrary)}]");
            return t.GetGenericTypeDefinition().FullName + "[" + string.Join(",", args) + "]";
        }
    }
}
