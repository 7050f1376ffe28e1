using System.Runtime.InteropServices;

namespace Tavrik.Engine.Audio;

/// <summary>
/// Native libraries (the sound system's ALSA layer, say) print their own complaints straight to the
/// process's standard error, where a player takes them for faults. While a noisy call runs, this points
/// standard error into a scratch file, and back afterwards; what was said goes to the log file as
/// plain information. Only on Linux; elsewhere the call just runs.
/// </summary>
internal static class NativeChatter
{
    private const int StdErr = 2, WriteOnly = 0x1, Create = 0x40, Append = 0x400;

    [DllImport("libc", EntryPoint = "dup")] private static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] private static extern int Dup2(int from, int to);
    [DllImport("libc", EntryPoint = "close")] private static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "open")] private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    // Standard error is the process's: two calls on two threads must not point it away at once, and
    // the log's lines for the terminal wait until it points there again (so the call must not wait
    // for another thread that may be writing to the terminal).
    public static T Into<T>(Platform.Log log, string source, Func<T> call)
    {
        if (!OperatingSystem.IsLinux()) return call();
        lock (Platform.Log.TerminalGate) return Redirected(log, source, call);
    }

    private static T Redirected<T>(Platform.Log log, string source, Func<T> call)
    {
        string scratch;
        try { scratch = Path.GetTempFileName(); }
        catch (IOException) { return call(); }
        try { return Quiet(scratch, call); }
        finally
        {
            try
            {
                foreach (var line in File.ReadLines(scratch))
                    if (line.Length > 0) log.Info($"{source}: {line}");
                File.Delete(scratch);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static T Quiet<T>(string scratch, Func<T> call)
    {
        int saved, target;
        try
        {
            Console.Error.Flush();
            target = Open(scratch, WriteOnly | Create | Append, Convert.ToInt32("600", 8));
            if (target < 0) return call();
            saved = Dup(StdErr);
            if (saved < 0 || Dup2(target, StdErr) < 0)
            {
                Close(target);
                if (saved >= 0) Close(saved);
                return call();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return call();
        }
        try { return call(); }
        finally
        {
            Dup2(saved, StdErr);
            Close(saved);
            Close(target);
        }
    }
}
