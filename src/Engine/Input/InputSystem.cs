using System.Runtime.CompilerServices;

namespace Kavel.Engine.Input;

/// <summary>Joins each runtime: starts it with a clean input state and steps axis smoothing every frame.</summary>
internal sealed class InputSystem : IRuntimeSystem
{
#pragma warning disable CA2255 // the engine registers its own statics with every runtime; nothing outside depends on the order
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Runtime.Created += runtime =>
    {
        HostInput.ResetForRuntime();
        runtime.AddSystem(new InputSystem());
    };

    // Frames in which no one asked for an axis still ramp it, so smoothing never depends on who reads.
    public void EndFrame() => HostInput.UpdateAxes();
}
