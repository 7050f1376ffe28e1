/*
 * Sends synthetic input to an X server over one Xlib connection, which the constructor opens, the
 * other members use and Dispose closes, so nothing may be called after disposal. A key stroke
 * takes three calls: Keycode turns a keysym name into the server's code, then Key sends that code
 * down and again up.
 */
using System.Runtime.InteropServices;

namespace Tavrik.Bench.Window;

/// <summary>Key presses, clicks and pointer moves injected into the X server through its XTEST extension.</summary>
internal sealed partial class XTest : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private readonly IntPtr _display;

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XStringToKeysym(string name);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [LibraryImport(X11)] private static partial int XDisplayWidth(IntPtr display, int screen);
    [LibraryImport(X11)] private static partial int XDisplayHeight(IntPtr display, int screen);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    public XTest()
    {
        // A null name makes Xlib read DISPLAY; failure comes back as a null handle, not an
        // exception.
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("no X display (run under xvfb-run)");
    }

    public (int Width, int Height) ScreenSize => (XDisplayWidth(_display, 0), XDisplayHeight(_display, 0));

    /// <summary>
    /// Returns 0 when the name is unknown or no key carries that keysym.
    /// </summary>
    public uint Keycode(string keysym) => XKeysymToKeycode(_display, XStringToKeysym(keysym));

    public void Key(uint keycode, bool down)
    {
        XTestFakeKeyEvent(_display, keycode, down ? 1 : 0, 0);
        // Xlib buffers requests, so without the flush the event could wait in this process.
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    public void MoveTo(int x, int y)
    {
        // Screen -1 means the one the pointer is on.
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        // Waits until the server has handled the move; 0 keeps queued events.
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);
}
