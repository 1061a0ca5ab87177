using System.Runtime.InteropServices;

namespace Kavel.Engine.Raylib;

/// <summary>Starts the window library built into raylib ahead of raylib's own window start, so that its failure is an error, not a crash.</summary>
/// <remarks>
/// raylib's InitWindow goes on into its GL set-up when the window library failed to start (a busy X
/// server that refuses the connection is enough) and calls GL functions that were never loaded: a
/// segmentation fault. The library starts once per process; when it is already up, raylib's own start
/// call returns at once. Its functions are not exported, so they are found in the raylib file's full
/// symbol table, and used only when an exported function's address confirms the offsets.
/// </remarks>
internal static unsafe class WindowLibrary
{
    private const string InitName = "glfwInit";
    private const string ErrorName = "glfwGetError";
    private const string TerminateName = "glfwTerminate";
    private const string X11DisplayName = "glfwGetX11Display";
    private const string AnchorName = "InitWindow";

    [StructLayout(LayoutKind.Sequential)]
    private struct LinkInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    private static bool resolved;
    private static delegate* unmanaged[Cdecl]<int> init;
    private static delegate* unmanaged[Cdecl]<sbyte**, int> getError;
    private static delegate* unmanaged[Cdecl]<void> terminate;
    private static delegate* unmanaged[Cdecl]<IntPtr> x11Display;

    /// <summary>How long to wait before the second try at a start that failed.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);

    /// <summary>Whether the library's start can be called here (Linux, a raylib file with its symbol table).</summary>
    public static bool Reachable
    {
        get
        {
            Resolve();
            return init != null;
        }
    }

    /// <summary>
    /// Starts the window library, once more after <see cref="RetryDelay"/> when the first try fails.
    /// Returns false when it cannot be reached; throws <see cref="WindowUnavailableException"/> with the
    /// library's reason when both tries failed.
    /// </summary>
    public static bool Start()
    {
        if (!Reachable)
            return false;
        string? reason = TryStart();
        if (reason is null)
            return true;
        Log.Debug($"WindowLibrary :: the window library could not start ({reason}); trying again in {RetryDelay.TotalSeconds:0.#} s");
        Thread.Sleep(RetryDelay);
        reason = TryStart();
        if (reason is null)
        {
            Log.Debug("WindowLibrary :: the window library started on the second try");
            return true;
        }
        throw new WindowUnavailableException($"the window library could not start (tried twice): {reason}");
    }

    /// <summary>The X display connection of the started library, or zero (another platform, not started).</summary>
    public static IntPtr X11Display => x11Display == null ? IntPtr.Zero : x11Display();

    /// <summary>Shuts the started library down again, for a start that is given up after it.</summary>
    public static void Stop()
    {
        if (terminate != null)
            terminate();
    }

    private static string? TryStart()
    {
        sbyte* description = null;
        getError(&description); // clears an error left from before
        var (started, written) = StandardErrorCapture.Run(() => init() != 0);
        string said = string.Join("; ", written.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct());
        if (said.Length > 0)
            Log.Debug($"WindowLibrary :: the X library said: {said}");
        if (started)
            return null;
        int code = getError(&description);
        string reason = description != null ? new string(description) : $"error {code:x}";
        return said.Length > 0 ? $"{reason} ({said})" : reason;
    }

    private static void Resolve()
    {
        if (resolved)
            return;
        resolved = true;
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, AnchorName, out var anchor)
            || !TryLocate(anchor, out string path, out IntPtr loadBase))
            return;
        var offsets = ElfSymbols.Find(path, [InitName, ErrorName, TerminateName, X11DisplayName, AnchorName]);
        if (offsets is null || !offsets.TryGetValue(AnchorName, out ulong anchorOffset) || (nint)(loadBase + (nint)anchorOffset) != anchor
            || !offsets.TryGetValue(InitName, out ulong initOffset) || !offsets.TryGetValue(ErrorName, out ulong errorOffset)
            || !offsets.TryGetValue(TerminateName, out ulong terminateOffset))
        {
            Log.Debug($"WindowLibrary :: the window library's start is not reachable in '{path}'");
            return;
        }
        getError = (delegate* unmanaged[Cdecl]<sbyte**, int>)(loadBase + (nint)errorOffset);
        terminate = (delegate* unmanaged[Cdecl]<void>)(loadBase + (nint)terminateOffset);
        if (offsets.TryGetValue(X11DisplayName, out ulong displayOffset))
            x11Display = (delegate* unmanaged[Cdecl]<IntPtr>)(loadBase + (nint)displayOffset);
        init = (delegate* unmanaged[Cdecl]<int>)(loadBase + (nint)initOffset);
    }

    // The file a loaded function comes from and where that file was mapped, as the dynamic loader tells it.
    private static bool TryLocate(IntPtr function, out string path, out IntPtr loadBase)
    {
        path = "";
        loadBase = IntPtr.Zero;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "dladdr", out var dladdr))
            return false;
        LinkInfo info;
        if (((delegate* unmanaged[Cdecl]<IntPtr, LinkInfo*, int>)dladdr)(function, &info) == 0 || info.FileName == IntPtr.Zero)
            return false;
        path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        loadBase = info.FileBase;
        return path.Length > 0;
    }
}
