namespace Tavrik.Server;

/// <summary>
/// Builds the service: its settings (appsettings.json, then TAVRIK_SERVER_* environment variables,
/// then flags, each over the one before), Kestrel on loopback unless told otherwise, and its services.
/// </summary>
public static class ServerHost
{
    /// <summary>Where the service listens when neither --urls nor a setting says: this machine only.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5280";

    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddEnvironmentVariables("TAVRIK_SERVER_");
        builder.Configuration.AddCommandLine(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrls);
        configure?.Invoke(builder);
        return builder.Build();
    }

    /// <summary>Every route of the service.</summary>
    public static WebApplication MapServiceApi(this WebApplication app)
    {
        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        return app;
    }
}
