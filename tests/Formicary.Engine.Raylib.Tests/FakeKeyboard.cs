using System.Runtime.InteropServices;

namespace Formicary.Engine.Raylib.Tests;

/// <summary>Key presses made on the X server itself (the XTEST extension), as a keyboard makes them, for the window under the pointer.</summary>
sealed partial class FakeKeyboard : IDisposable
{
    const string Xlib = "libX11.so.6";
    const string Xtst = "libXtst.so.6";

    IntPtr display;

    FakeKeyboard(IntPtr display) => this.display = display;

    public static FakeKeyboard Open()
    {
        var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
        Assert.True(display != IntPtr.Zero, "the X display cannot be opened");
        return new FakeKeyboard(display);
    }

    /// <summary>Puts the pointer at a point of the screen: with no window manager the keys go to the window under it.</summary>
    public void PointAt(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, false);
    }

    /// <summary>
    /// Raises this process's window and gives it the keyboard: other test processes share the X display,
    /// and a window of theirs under the pointer would take the keys.
    /// </summary>
    public void FocusOwnWindow()
    {
        var root = XDefaultRootWindow(display);
        var pidAtom = XInternAtom(display, "_NET_WM_PID", false);
        Assert.NotEqual(0, XQueryTree(display, root, out _, out _, out var children, out var count));
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (ulong)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (WindowPid(window, pidAtom) != Environment.ProcessId) continue;
                XRaiseWindow(display, window);
                XSetInputFocus(display, window, RevertToPointerRoot, 0);
                XSync(display, false);
                return;
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        Assert.Fail("no window of this process on the X display");
    }

    long WindowPid(ulong window, ulong pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, XaCardinal, out _, out var format, out var items, out _, out var data) != 0) return -1;
        try
        {
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) & 0xffffffffL : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    const int RevertToPointerRoot = 1;
    const ulong XaCardinal = 6;

    /// <summary>Presses and lets go of the key of an X key symbol at once, with no time between.</summary>
    public void Tap(ulong keysym)
    {
        var code = XKeysymToKeycode(display, keysym);
        XTestFakeKeyEvent(display, code, true, 0);
        XTestFakeKeyEvent(display, code, false, 0);
        XSync(display, false);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(Xlib)]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(Xlib)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(Xlib)]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport(Xlib)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, ulong type, out ulong actualType, out int actualFormat, out ulong items,
        out ulong bytesAfter, out IntPtr data);

    [LibraryImport(Xlib)]
    private static partial int XRaiseWindow(IntPtr display, ulong window);

    [LibraryImport(Xlib)]
    private static partial int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [LibraryImport(Xlib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
