using System.Diagnostics;

namespace Tavrik.Server.Tests;

/// <summary>The service as its command starts it: settings from TAVRIK_SERVER_* variables and flags, a wrong one in one line.</summary>
public sealed class SettingsTests
{
    [Theory]
    [InlineData("", "bar", "", "'bar'")]                 // the service's own variable is read
    [InlineData("--store baz", "bar", "", "'baz'")]      // a flag is over the variable
    [InlineData("", "bar", "qux", "'bar'")]              // an unprefixed STORE is not the service's
    public async Task A_wrong_setting_stops_the_start_with_one_line_that_names_it(string flags, string prefixed, string plain, string named)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in ("--urls http://127.0.0.1:0 " + flags).Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.Environment["TAVRIK_SERVER_STORE"] = prefixed;
        if (plain.Length > 0) psi.Environment["STORE"] = plain;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tavrik-server: Store is sqlite or redis, not " + named, line);
        _ = await output;
    }
}
