using Tavrik.Server;

var app = ServerHost.Build(args);
app.MapServiceApi();
app.Run();

/// <summary>The service's entry point (named so that tests can host it in process).</summary>
public partial class Program;
