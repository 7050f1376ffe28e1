using System.Runtime.InteropServices;
using Tavrik.Engine.Platform;

namespace Tavrik.Tests.Engine;

public class NativeHeapTests
{
    // glibc's mallopt answers 0 to a setting it does not know or a value it refuses, so a wrong
    // constant or entry point shows here; elsewhere nothing is set and nothing fails.
    [Fact]
    public void The_heap_settings_take_on_glibc_and_trimming_is_safe_everywhere()
    {
        var glibc = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _);
        Assert.Equal(glibc, NativeHeap.Tune());
        NativeHeap.Trim();
    }
}
