#pragma warning disable SYSLIB0011, SYSLIB0050
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Kavel.Game.Tests.Prefs;

/// <summary>Writes "CustomInputMapping.dat" files the way the older game did: the runtime's binary serialiser over the stored record shapes.</summary>
internal static class OldMappingPeer
{
    static OldMappingPeer() =>
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    [Serializable]
    public sealed class Binding
    {
        public bool isAxis;
        public bool readNegativeValue;
        public string axisName = "";
        public float gravity;
        public float sensitivity;
        public string bindingName = "";
        public int _key;
        // Run-time state the old files carry; the importer must skip it, so the peer writes it unset.
#pragma warning disable CS0649
        public bool down;
        public float axisValue;
#pragma warning restore CS0649
    }

    [Serializable]
    public sealed class Mapping
    {
        public string DeviceID = "";
        public Binding rotateForwards = new(), rotateBackwards = new(), trickAxisUp = new(), trickAxisDown = new(),
            trickAxisLeft = new(), trickAxisRight = new(), pedal = new(), brake = new(), pump = new(), spin = new(),
            manual = new(), reset = new(), pause = new();

        // A member the reader does not know, as a later version might have added.
        public int version = 3;
    }

    public static Binding Key(int key, float gravity = 0f, float sensitivity = 0f, string name = "x") =>
        new() { _key = key, gravity = gravity, sensitivity = sensitivity, bindingName = name };

    public static Binding Axis(string axis, bool negative = false) => new() { isAxis = true, axisName = axis, readNegativeValue = negative };

    public static byte[] Write(object graph)
    {
        var formatter = new BinaryFormatter { Binder = new OlderNames() };
        using var memory = new MemoryStream();
        formatter.Serialize(memory, graph);
        return memory.ToArray();
    }

    // The older game's library and class names, which the reader must not depend on.
    private sealed class OlderNames : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(Mapping) || serializedType == typeof(Binding))
            {
                assemblyName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
                typeName = serializedType == typeof(Mapping) ? "CustomMapping" : "InputBinding";
            }
            else
            {
                assemblyName = null;
                typeName = null;
            }
        }

        public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();
    }
}
