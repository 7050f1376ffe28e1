/*
 * Starts the built service as a separate dotnet process, so its real command line, environment and
 * exit code are under test. One test gives it a wrong store and reads the single error line it
 * stops with. The other gives it a fresh self-signed certificate, learns the chosen port from its
 * console output and compares the certificate presented over HTTPS with the one made here.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;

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
        // Split at blanks, so "--store baz" becomes two arguments and empty flags add none; a
        // value with a blank in it could not be passed this way.
        foreach (var a in ("--urls http://127.0.0.1:0 " + flags).Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.Environment["TAVRIK_SERVER_STORE"] = prefixed;
        if (plain.Length > 0) psi.Environment["STORE"] = plain;
        using var p = Process.Start(psi)!;
        // Reading of the output begins before the error stream is awaited, so the child cannot
        // block on a full output pipe while the test waits for it.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = await p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(1, p.ExitCode);
        // Empty entries are dropped, so the closing line break does not count as a second line.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tavrik-server: Store is sqlite or redis, not " + named, line);
        _ = await output;
    }

    [Fact]
    public async Task Over_HTTPS_it_answers_with_the_certificate_its_settings_name()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=Tavrik test service", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        var folder = Directory.CreateTempSubdirectory("tavrik-server-tls").FullName;
        var pfx = Path.Combine(folder, "service.pfx");
        // The file holds the private key as well, which the server needs, under the password
        // passed in the flags below.
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "pw"));

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--urls", "https://127.0.0.1:0", "--dataDir", Path.Combine(folder, "data"),
                     "--Kestrel:Certificates:Default:Path", pfx, "--Kestrel:Certificates:Default:Password", "pw" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            // Kestrel says where it listens; the port is its own choice.
            var address = new TaskCompletionSource<string>();
            p.OutputDataReceived += (_, e) =>
            {
                // Data is null once the stream ends, and other log lines do not match; the first
                // https address found completes the wait.
                if (e.Data is { } line && Regex.Match(line, @"Now listening on: (https://\S+)") is { Success: true } m) address.TrySetResult(m.Groups[1].Value);
            };
            // Output events are raised only from this call on, so the handler has to be attached
            // before it.
            p.BeginOutputReadLine();
            var url = await address.Task.WaitAsync(TimeSpan.FromSeconds(60));
            X509Certificate2? presented = null;
            // A self-signed certificate has no trusted issuer, so the callback accepts what it is
            // shown and keeps a copy; the thumbprint comparison below is the actual check.
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, cert, _, _) => { presented = cert is null ? null : new X509Certificate2(cert); return true; },
            };
            using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
            using var health = await http.GetAsync(url + "/health");
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
            Assert.Equal(certificate.Thumbprint, presented?.Thumbprint);
        }
        finally
        {
            // The server would run on by itself, so it is killed even when an assertion fails, and
            // its exit is awaited before its folder is deleted.
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
