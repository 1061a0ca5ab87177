using System.Runtime.InteropServices;
using System.Text;

namespace Kavel.Engine.Raylib;

/// <summary>Takes what native code writes to the process's standard error while a call runs (Linux).</summary>
/// <remarks>
/// The X library prints a refusing server's reason straight to standard error ("Maximum number of clients
/// reached"); taken here, it becomes part of the game's own one-line message instead of a stray line.
/// Standard error is pointed at an in-memory file for the call and put back afterwards.
/// </remarks>
internal static unsafe class StandardErrorCapture
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="call"/> and returns its result with what it wrote to standard error ("" when nothing, or where it cannot be taken).</summary>
    public static (T Result, string Written) Run<T>(Func<T> call)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)
            || !NativeLibrary.TryGetExport(libc, "memfd_create", out var memfdCreate)
            || !NativeLibrary.TryGetExport(libc, "dup", out var dup)
            || !NativeLibrary.TryGetExport(libc, "dup2", out var dup2)
            || !NativeLibrary.TryGetExport(libc, "close", out var close)
            || !NativeLibrary.TryGetExport(libc, "pread", out var pread))
            return (call(), "");
        var closeFd = (delegate* unmanaged[Cdecl]<int, int>)close;
        var redirect = (delegate* unmanaged[Cdecl]<int, int, int>)dup2;
        int memory;
        fixed (byte* name = "kavel-stderr\0"u8)
            memory = ((delegate* unmanaged[Cdecl]<byte*, uint, int>)memfdCreate)(name, 0);
        if (memory < 0)
            return (call(), "");
        int saved = ((delegate* unmanaged[Cdecl]<int, int>)dup)(StandardError);
        if (saved < 0 || redirect(memory, StandardError) < 0)
        {
            if (saved >= 0)
                closeFd(saved);
            closeFd(memory);
            return (call(), "");
        }
        T result;
        try
        {
            result = call();
        }
        finally
        {
            redirect(saved, StandardError);
            closeFd(saved);
        }
        var text = new StringBuilder();
        var buffer = new byte[4096];
        long offset = 0;
        fixed (byte* bytes = buffer)
        {
            nint count;
            while (text.Length < 64 * 1024
                   && (count = ((delegate* unmanaged[Cdecl]<int, byte*, nuint, long, nint>)pread)(memory, bytes, (nuint)buffer.Length, offset)) > 0)
            {
                text.Append(Encoding.UTF8.GetString(buffer, 0, (int)count));
                offset += count;
            }
        }
        closeFd(memory);
        return (result, text.ToString());
    }
}
