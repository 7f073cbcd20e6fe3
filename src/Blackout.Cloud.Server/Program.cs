using Blackout.Cloud.Server;

// `dotnet run --project src/Blackout.Cloud.Server` runs the services host alone.
var app = CloudHost.Build(args);
app.Run();

/// <summary>The entry point; public so that WebApplicationFactory&lt;Program&gt; can host it in tests.</summary>
public partial class Program;
