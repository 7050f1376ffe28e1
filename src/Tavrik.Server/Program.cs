using Tavrik.Server;

WebApplication app;
try
{
    app = ServerHost.Build(args);
    app.MapServiceApi();
}
catch (Exception e) when (ServerHost.IsStartFailure(e))
{
    // A wrong setting or a store that cannot be opened: one line that says which, not a stack trace.
    Console.Error.WriteLine("tavrik-server: " + e.Message);
    return 1;
}
app.Run();
return 0;

/// <summary>The service's entry point (named so that tests can host it in process).</summary>
public partial class Program;
