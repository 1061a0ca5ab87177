using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib;

/// <summary>Routes raylib's own trace lines into the game's log as debug lines, so the console stays the player's.</summary>
/// <remarks>
/// Installed before the window or the audio device starts. The last warning or error raylib gave is
/// kept, so a window that cannot start can say why in the game's own one-line message.
/// </remarks>
internal static unsafe class RaylibTraceLog
{
    private static bool installed;

    /// <summary>The last warning or error line raylib wrote, or null.</summary>
    public static string? LastProblem { get; private set; }

    public static void Install()
    {
        LastProblem = null;
        if (installed)
            return;
        installed = true;
        RL.SetTraceLogLevel(TraceLogLevel.Warning); // raylib's info lines would drown the game's log
        RL.SetTraceLogCallback(&OnLine);
        QuietAlsa();
    }

    /// <summary>
    /// The Linux sound library prints its own errors to standard error (a machine without a sound card
    /// gets some thirty lines); its error handler is pointed at the log instead. The audio device says
    /// in one line that sound is off.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        // The library stays loaded: the audio backend opens the same one, and the handler must outlive it.
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
    }

    // The handler is variadic in C; the fixed arguments are all it reads, which the calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            Log.Debug($"alsa :: {new string(function)}: {new string(format)} (error {error})");
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (level >= (int)TraceLogLevel.Warning)
                LastProblem = line;
            Log.Debug("raylib :: " + line);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
