using Blackout.Cloud.Server;

// `dotnet run --project src/Blackout.Cloud.Server` runs the services host alone.
var app = CloudHost.Build(args);
try
{
    app.Run();
}
catch (IOException e)
{
    // A port it cannot have: say which and how to choose another, without a stack trace.
    Console.Error.WriteLine(e.Message);
    return 1;
}
return 0;

/// <summary>The entry point; public so that WebApplicationFactory&lt;Program&gt; can host it in tests.</summary>
public partial class Program;
