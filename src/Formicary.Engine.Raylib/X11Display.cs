using System.Runtime.InteropServices;

namespace Formicary.Engine.Raylib;

/// <summary>
/// A connection to the X display, made before anything native depends on it and kept while it is
/// held. Where no X display is named, or Xlib is missing, it reaches nothing and stands aside so that
/// GLFW gives its own answer.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    const string Xlib = "libX11.so.6";

    // A display that just lost its last client resets and refuses connections for a moment.
    const int Attempts = 20;
    const int RetryMilliseconds = 50;

    IntPtr handle;

    X11Display(string name, IntPtr handle, bool unreachable)
    {
        Name = name;
        this.handle = handle;
        Unreachable = unreachable;
    }

    public string Name { get; }

    public bool Unreachable { get; }

    public static X11Display Reach(string? name)
    {
        if (string.IsNullOrEmpty(name) || !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new X11Display(name ?? "", IntPtr.Zero, false);
        if (!NativeLibrary.TryLoad(Xlib, out var library)) return new X11Display(name, IntPtr.Zero, false);
        NativeLibrary.Free(library);
        for (var i = 0; i < Attempts; i++)
        {
            var display = XOpenDisplay(name);
            if (display != IntPtr.Zero) return new X11Display(name, display, false);
            Thread.Sleep(RetryMilliseconds);
        }
        return new X11Display(name, IntPtr.Zero, true);
    }

    public void Dispose()
    {
        if (handle == IntPtr.Zero) return;
        XCloseDisplay(handle);
        handle = IntPtr.Zero;
    }

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);
}
