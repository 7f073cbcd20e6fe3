using Blackout.Cloud.Server;
using Blackout.Cloud.Server.Settings;

// `dotnet run --project src/Blackout.Cloud.Server` runs the services host alone.
WebApplication app;
try
{
    app = CloudHost.Build(args);
}
catch (SettingsException e)
{
    // An operator's mistake, not a bug: say which setting, without a stack trace.
    Console.Error.WriteLine(e.Message);
    return 2;
}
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
