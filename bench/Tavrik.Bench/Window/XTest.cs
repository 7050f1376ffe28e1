using System.Runtime.InteropServices;

namespace Tavrik.Bench.Window;

/// <summary>Key presses, clicks and pointer moves injected into the X server through its XTEST extension.</summary>
internal sealed partial class XTest : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private readonly IntPtr _display;
    private const long PropertyChangeMask = 1L << 22;
    private IntPtr _clockWindow;
    private ulong _clockAtom;

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XOpenDisplay(string? name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XStringToKeysym(string name);
    [LibraryImport(X11)] private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [LibraryImport(X11)] private static partial int XDisplayWidth(IntPtr display, int screen);
    [LibraryImport(X11)] private static partial int XDisplayHeight(IntPtr display, int screen);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [LibraryImport(X11)] private static partial int XDestroyImage(IntPtr image);
    [LibraryImport(X11)] private static partial IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);
    [LibraryImport(X11)] private static partial int XDestroyWindow(IntPtr display, IntPtr window);
    [LibraryImport(X11)] private static partial int XSelectInput(IntPtr display, IntPtr window, long mask);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static unsafe partial int XChangeProperty(IntPtr display, IntPtr window, ulong property, ulong type, int format, int mode, byte* data, int elements);
    [LibraryImport(X11)] private static unsafe partial int XWindowEvent(IntPtr display, IntPtr window, long mask, byte* xevent);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    /// <param name="display">the X display (":40"); null: the one DISPLAY names</param>
    public XTest(string? display = null)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException(display is null ? "no X display (run under xvfb-run)" : $"the X display {display} does not answer");
    }

    /// <summary>Whether the X display answers.</summary>
    public static bool Answers(string display)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        XCloseDisplay(d);
        return true;
    }

    public (int Width, int Height) ScreenSize => (XDisplayWidth(_display, 0), XDisplayHeight(_display, 0));

    /// <summary>
    /// Returns 0 when the name is unknown or no key carries that keysym.
    /// </summary>
    public uint Keycode(string keysym) => XKeysymToKeycode(_display, XStringToKeysym(keysym));

    /// <param name="mark">Whether to ask for the server's time right behind it (<see cref="ReadMark"/>).</param>
    public void Key(uint keycode, bool down, bool mark = false)
    {
        XTestFakeKeyEvent(_display, keycode, down ? 1 : 0, 0);
        if (mark) Mark();
        XFlush(_display);
    }

    /// <param name="mark">Whether to ask for the server's time right behind it (<see cref="ReadMark"/>).</param>
    public void Button(bool down, bool mark = false)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        if (mark) Mark();
        XFlush(_display);
    }

    // A property change on a window of our own, which the server answers with an event that carries
    // its time: sent right behind a request on the same connection, it is handled right after it, so
    // its time is the server's clock when it had handled that request.
    private unsafe void Mark()
    {
        if (_clockWindow == IntPtr.Zero)
        {
            _clockWindow = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 0, 0, 1, 1, 0, 0, 0);
            XSelectInput(_display, _clockWindow, PropertyChangeMask);
            _clockAtom = XInternAtom(_display, "TAVRIK_BENCH_CLOCK", 0);
        }
        const ulong xaString = 31;
        const int appendMode = 2;
        byte none = 0;
        XChangeProperty(_display, _clockWindow, _clockAtom, xaString, 8, appendMode, &none, 0);
    }

    /// <summary>The X server's clock now (a round trip).</summary>
    public uint ReadServerTime()
    {
        Mark();
        XFlush(_display);
        return ReadMark();
    }

    /// <summary>
    /// The X server's time (its milliseconds, CLOCK_MONOTONIC on a local server) at which it handled
    /// the oldest marked request not yet read: waits for the answer to that mark.
    /// </summary>
    public unsafe uint ReadMark()
    {
        // XPropertyEvent: type, serial, send_event, display, window, atom, then the time (longs and pointers on 64 bits).
        var xevent = stackalloc byte[192];
        XWindowEvent(_display, _clockWindow, PropertyChangeMask, xevent);
        return (uint)*(ulong*)(xevent + 48);
    }

    public void MoveTo(int x, int y)
    {
        // Screen -1 means the one the pointer is on.
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        // Waits until the server has handled the move; 0 keeps queued events.
        XSync(_display, 0);
    }

    /// <summary>
    /// The screen's pixels in a rectangle, as they are now (after every request sent before), one
    /// 0xRRGGBB value each, row by row. A 24-bit screen's image is 32 bits a pixel, blue first.
    /// </summary>
    public unsafe int[] Grab(int x, int y, int width, int height)
    {
        const int zPixmap = 2;
        var image = XGetImage(_display, XDefaultRootWindow(_display), x, y, (uint)width, (uint)height, ulong.MaxValue, zPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the screen could not be read");
        try
        {
            // XImage: width, height, xoffset, format (ints), data (pointer), byte_order, bitmap_unit,
            // bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel (ints).
            var fields = (int*)image;
            var data = *(byte**)(fields + 4);
            var bytesPerLine = fields[11];
            var bitsPerPixel = fields[12];
            if (bitsPerPixel != 32) throw new InvalidOperationException($"a screen of {bitsPerPixel} bits a pixel cannot be read");
            var pixels = new int[width * height];
            for (var row = 0; row < height; row++)
            {
                var line = (int*)(data + row * bytesPerLine);
                for (var col = 0; col < width; col++) pixels[row * width + col] = line[col] & 0xFFFFFF;
            }
            return pixels;
        }
        finally { XDestroyImage(image); }
    }

    public void Dispose()
    {
        if (_clockWindow != IntPtr.Zero) XDestroyWindow(_display, _clockWindow);
        XCloseDisplay(_display);
    }
}
