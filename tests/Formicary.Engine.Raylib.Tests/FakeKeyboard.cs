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

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
