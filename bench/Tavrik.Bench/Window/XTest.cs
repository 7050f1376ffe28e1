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
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [LibraryImport(X11)] private static partial int XDestroyImage(IntPtr image);
    [LibraryImport(Xtst)] private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [LibraryImport(Xtst)] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    public XTest()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero) throw new InvalidOperationException("no X display (run under xvfb-run)");
    }

    public (int Width, int Height) ScreenSize => (XDisplayWidth(_display, 0), XDisplayHeight(_display, 0));

    public uint Keycode(string keysym) => XKeysymToKeycode(_display, XStringToKeysym(keysym));

    public void Key(uint keycode, bool down)
    {
        XTestFakeKeyEvent(_display, keycode, down ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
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

    public void Dispose() => XCloseDisplay(_display);
}
