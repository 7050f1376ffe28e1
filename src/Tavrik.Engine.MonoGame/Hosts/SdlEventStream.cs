using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavrik.Engine.Hosts;

/// <summary>What the window's event stream reports, each with the host time (seconds) it happened.</summary>
internal interface IWindowInput
{
    void Pointer(int id, PointerPhase phase, float windowX, float windowY, double time);
    /// <summary>A finger, at a position relative to the window (0 to 1 on each axis).</summary>
    void Finger(long finger, PointerPhase phase, float relativeX, float relativeY, double time);
    void Hover(float windowX, float windowY);
    void Key(int sdlKeycode, bool down, double time);
    void Scroll(float notches);
    /// <summary>A gamepad button (SDL's game-controller numbering) of the pad with that SDL instance id.</summary>
    void PadButton(int instance, int sdlButton, bool down, double time);
    /// <summary>A stick or trigger of a pad moved (SDL's axis numbering, value −32768 to 32767).</summary>
    void PadAxis(int instance, int axis, short value, double time);
    void PadAdded(int instance);
    void PadRemoved(int instance);
}

/// <summary>
/// Every mouse button, key and finger event of the window, taken from SDL's event stream as SDL
/// receives it (an event watch, called for each event as it is queued) rather than from the polled
/// state, so that no press is lost however short. On X11 each press carries the X server's own time
/// of it (SDL hands over the X event just before its own), mapped onto the host clock; elsewhere, and
/// for touches and gamepads, the time the event was read.
/// </summary>
internal sealed unsafe class SdlEventStream : IDisposable
{
    private const uint SysWmEvent = 0x201, KeyDown = 0x300, KeyUp = 0x301;
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    private const uint PadAxisMotion = 0x650, PadButtonDown = 0x651, PadButtonUp = 0x652, PadDeviceAdded = 0x653, PadDeviceRemoved = 0x654;
    private const int SysWmX11 = 2;
    private const uint TouchMouseId = 0xFFFFFFFF;
    // X event types that carry a time: KeyPress, KeyRelease, ButtonPress, ButtonRelease, MotionNotify.
    private const int XKeyPress = 2, XKeyRelease = 3, XButtonPress = 4, XButtonRelease = 5, XMotionNotify = 6;

    private static SdlEventStream? _current;

    private readonly IWindowInput _sink;
    private readonly ServerClock _serverClock = new();
    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void> _delEventWatch;
    private readonly delegate* unmanaged[Cdecl]<void> _pumpEvents;
    private readonly delegate* unmanaged[Cdecl]<int, IntPtr> _openController;
    private readonly delegate* unmanaged[Cdecl]<int, int> _deviceInstance;
    private int _xType;
    private uint _xTime;
    private bool _installed;

    /// <summary>SDL's video driver ("x11", "wayland", …; "offscreen" or "dummy" when no display answered).</summary>
    public string? VideoDriver { get; }

    /// <summary>Whether presses are timed by the windowing system's clock (X11) rather than when they are read.</summary>
    public bool HasServerTimes { get; private set; }

    private SdlEventStream(IWindowInput sink, IntPtr library)
    {
        _sink = sink;
        var add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)NativeLibrary.GetExport(library, "SDL_AddEventWatch");
        _delEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)NativeLibrary.GetExport(library, "SDL_DelEventWatch");
        _pumpEvents = (delegate* unmanaged[Cdecl]<void>)NativeLibrary.GetExport(library, "SDL_PumpEvents");
        _openController = (delegate* unmanaged[Cdecl]<int, IntPtr>)NativeLibrary.GetExport(library, "SDL_GameControllerOpen");
        _deviceInstance = (delegate* unmanaged[Cdecl]<int, int>)NativeLibrary.GetExport(library, "SDL_JoystickGetDeviceInstanceID");
        var eventState = (delegate* unmanaged[Cdecl]<uint, int, byte>)NativeLibrary.GetExport(library, "SDL_EventState");
        var driver = (delegate* unmanaged[Cdecl]<byte*>)NativeLibrary.GetExport(library, "SDL_GetCurrentVideoDriver");
        var name = VideoDriver = Marshal.PtrToStringUTF8((IntPtr)driver());
        if (name == "x11" && IntPtr.Size == 8)
        {
            // The X events themselves, for their times.
            eventState(SysWmEvent, 1);
            HasServerTimes = true;
        }
        _current = this;
        add(&OnEvent, IntPtr.Zero);
        _installed = true;
    }

    /// <summary>Starts taking the window's events; null where SDL's functions cannot be found (the host then polls).</summary>
    public static SdlEventStream? TryStart(IWindowInput sink, Platform.Log log)
    {
        foreach (var candidate in LibraryCandidates())
        {
            if (!NativeLibrary.TryLoad(candidate, Assembly.GetExecutingAssembly(), DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var library)
                && !NativeLibrary.TryLoad(candidate, out library)) continue;
            try { return new SdlEventStream(sink, library); }
            catch (EntryPointNotFoundException e)
            {
                log.Error($"input: SDL has no {e.Message}; falling back to polled input");
                return null;
            }
        }
        log.Error("input: the SDL library was not found; falling back to polled input");
        return null;
    }

    private static IEnumerable<string> LibraryCandidates()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib" }
            : new[] { "libSDL2-2.0.so.0" };
        var rid = (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-")
                  + (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant());
        foreach (var n in names)
        {
            yield return Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", n);
            yield return Path.Combine(AppContext.BaseDirectory, n);
            yield return n;
        }
    }

    /// <summary>Reads what the window system has for the window now (the watch sees each event as it is read).</summary>
    public void Pump() => _pumpEvents();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, byte* ev)
    {
        // Nothing may leave this function: an exception thrown back into SDL would end the process.
        try { _current?.Handle(ev); }
        catch (Exception) { }
        return 1;
    }

    private void Handle(byte* ev)
    {
        var type = *(uint*)ev;
        switch (type)
        {
            case SysWmEvent:
            {
                var msg = *(byte**)(ev + 8);
                if (msg is null || *(int*)(msg + 4) != SysWmX11) return;
                var xevent = msg + 8;
                var xType = *(int*)xevent;
                if (xType is < XKeyPress or > XMotionNotify) return;
                _xType = xType;
                // XKeyEvent, XButtonEvent and XMotionEvent keep their time after type, serial,
                // send_event, display and three windows.
                _xTime = (uint)*(ulong*)(xevent + 56);
                return;
            }
            case KeyDown or KeyUp:
            {
                if (ev[13] != 0) return; // a key repeat, not a press
                var down = type == KeyDown;
                _sink.Key(*(int*)(ev + 20), down, TimeOf(down ? XKeyPress : XKeyRelease));
                return;
            }
            case MouseButtonDown or MouseButtonUp:
            {
                if (*(uint*)(ev + 12) == TouchMouseId || ev[16] != 1) return; // fingers come as fingers; left button only
                var down = type == MouseButtonDown;
                _sink.Pointer(0, down ? PointerPhase.Down : PointerPhase.Up, *(int*)(ev + 20), *(int*)(ev + 24),
                    TimeOf(down ? XButtonPress : XButtonRelease));
                return;
            }
            case MouseMotion:
            {
                if (*(uint*)(ev + 12) == TouchMouseId) return;
                float x = *(int*)(ev + 20), y = *(int*)(ev + 24);
                _sink.Hover(x, y);
                if ((*(uint*)(ev + 16) & 1) != 0) _sink.Pointer(0, PointerPhase.Move, x, y, TimeOf(XMotionNotify));
                return;
            }
            case MouseWheel:
            {
                if (*(uint*)(ev + 12) == TouchMouseId) return;
                var notches = *(int*)(ev + 20);
                if (*(uint*)(ev + 24) == 1) notches = -notches; // a "flipped" wheel
                if (notches != 0) _sink.Scroll(notches);
                return;
            }
            case PadDeviceAdded:
            {
                // "which" is the device index here; the pad is known by its instance id from now on.
                var index = *(int*)(ev + 8);
                _openController(index);
                _sink.PadAdded(_deviceInstance(index));
                return;
            }
            case PadDeviceRemoved:
                _sink.PadRemoved(*(int*)(ev + 8));
                return;
            case PadButtonDown or PadButtonUp:
                _sink.PadButton(*(int*)(ev + 8), ev[12], type == PadButtonDown, Platform.PreciseSleep.Now);
                return;
            case PadAxisMotion:
                _sink.PadAxis(*(int*)(ev + 8), ev[12], *(short*)(ev + 16), Platform.PreciseSleep.Now);
                return;
            case FingerDown or FingerUp or FingerMotion:
            {
                var phase = type == FingerDown ? PointerPhase.Down : type == FingerUp ? PointerPhase.Up : PointerPhase.Move;
                _sink.Finger(*(long*)(ev + 16), phase, *(float*)(ev + 24), *(float*)(ev + 28), Platform.PreciseSleep.Now);
                return;
            }
        }
    }

    // The X event that SDL handed over just before this one, when it is the matching kind.
    private double TimeOf(int xType)
    {
        var read = Platform.PreciseSleep.Now;
        if (_xType != xType) return read;
        _xType = 0;
        return _serverClock.Map(_xTime, read);
    }

    public void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        _delEventWatch(&OnEvent, IntPtr.Zero);
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
