using System.Diagnostics;
using Tavrik.Bench.Window;

namespace Tavrik.Bench.Online;

/// <summary>
/// An X display of its own (Xvfb, a 540 × 960 screen that the game's window fills), so that the
/// presses injected into it reach that one game window and no other.
/// </summary>
internal sealed class XServer : IDisposable
{
    private readonly Process _process;

    public string Display { get; }

    private XServer(int number)
    {
        Display = ":" + number;
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Display, "-screen", "0", "540x960x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts display <paramref name="number"/>; fails when something already answers there.</summary>
    public static XServer Start(int number)
    {
        if (XTest.Answers(":" + number)) throw new InvalidOperationException($"X display :{number} is already in use");
        var x = new XServer(number);
        for (var i = 0; i < 100 && !XTest.Answers(x.Display); i++)
        {
            if (x._process.HasExited) break;
            Thread.Sleep(100);
        }
        if (!XTest.Answers(x.Display))
        {
            x.Dispose();
            throw new InvalidOperationException($"Xvfb did not start on :{number}");
        }
        return x;
    }

    /// <summary>The whole screen as a PNG (ImageMagick's import).</summary>
    public bool Screenshot(string path)
    {
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-display", Display, "-window", "root", path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 && File.Exists(path);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
        _process.WaitForExit();
        _process.Dispose();
    }
}
