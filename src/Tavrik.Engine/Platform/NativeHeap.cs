using System.Runtime.InteropServices;

namespace Tavrik.Engine.Platform;

/// <summary>
/// The C library's heap, where the GL driver keeps textures and the picture and font decoders their
/// buffers. With glibc's defaults a game like this one holds tens of megabytes it no longer uses:
/// every thread that decodes a picture gets an arena of its own, and after the first large buffer is
/// given back the threshold above which buffers are mapped on their own rises to that size, so the
/// next decodes' buffers are carved from the arenas and stay there once freed. <see cref="Tune"/>
/// caps the arenas and keeps large buffers mapped on their own (given back to the system when freed);
/// <see cref="Trim"/> hands free pages back after a batch of work. Elsewhere than on glibc both do nothing.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Arenas at most: the main thread's and one shared by every other thread.</summary>
    internal const int Arenas = 2;
    /// <summary>Buffers of this many bytes or more are mapped on their own, whatever was freed before.</summary>
    internal const int MapThreshold = 256 << 10;
    /// <summary>Free space at the top of the main heap beyond this is given back at once.</summary>
    internal const int TrimThreshold = 1 << 20;

    private const int MTrimThreshold = -1;
    private const int MMmapThreshold = -3;
    private const int MArenaMax = -8;

    private static bool _glibc = OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "gnu_get_libc_version")]
    private static partial IntPtr GnuGetLibcVersion();

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Whether the settings took (false where the C library is not glibc).</summary>
    public static bool Tune()
    {
        if (!IsGlibc()) return false;
        // Each setting stands alone: one the library refuses leaves the others in force.
        var ok = Mallopt(MArenaMax, Arenas) == 1;
        ok &= Mallopt(MMmapThreshold, MapThreshold) == 1;
        ok &= Mallopt(MTrimThreshold, TrimThreshold) == 1;
        return ok;
    }

    /// <summary>Gives the heap's free pages back to the system (a millisecond or so; call it off the main thread).</summary>
    public static void Trim()
    {
        if (IsGlibc()) MallocTrim(0);
    }

    private static bool IsGlibc()
    {
        if (!_glibc) return false;
        try
        {
            // musl and others have no gnu_get_libc_version.
            _ = GnuGetLibcVersion();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _glibc = false;
            return false;
        }
    }
}
