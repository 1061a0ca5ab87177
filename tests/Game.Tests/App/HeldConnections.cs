using System.Runtime.InteropServices;

namespace Kavel.Game.Tests.App;

/// <summary>Idle X connections held open by the test, to fill a server up to its client limit.</summary>
internal sealed class HeldConnections : IDisposable
{
    private delegate IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    private delegate int XCloseDisplay(IntPtr display);

    private readonly XOpenDisplay open;
    private readonly XCloseDisplay close;
    private readonly Stack<IntPtr> held = new();

    public HeldConnections()
    {
        var x11 = NativeLibrary.Load("libX11.so.6");
        open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
        close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
    }

    public int Count => held.Count;

    /// <summary>Opens connections to <paramref name="display"/> until the server refuses one; the server is then full.</summary>
    public void FillUp(string display, int limit = 1024)
    {
        while (held.Count < limit)
        {
            var connection = open(display);
            if (connection == IntPtr.Zero)
                return;
            held.Push(connection);
        }
        Assert.Fail($"the X server {display} took {limit} connections without refusing one");
    }

    /// <summary>Closes one held connection, so the server has room for one more client.</summary>
    public void ReleaseOne() => close(held.Pop());

    public void Dispose()
    {
        while (held.Count > 0)
            ReleaseOne();
    }
}
