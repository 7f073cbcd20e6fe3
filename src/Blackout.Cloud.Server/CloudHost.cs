using System.Net;
using System.Threading.RateLimiting;
using Blackout.Cloud.Server.Analytics;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Auth;
using Blackout.Cloud.Server.Economy;
using Blackout.Cloud.Server.Lobbies;
using Blackout.Cloud.Server.Relay;
using Blackout.Cloud.Server.Settings;
using Blackout.Cloud.Server.Storage;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server;

/// <summary>
/// Builds and starts the services host: the HTTP API, its storage (SQLite, or PostgreSQL shared by several hosts) and the UDP relay.
/// <c>Program</c> runs it alone; the game starts it inside its own process through <see cref="StartAsync"/>.
/// Settings come, later ones winning, from appsettings.json, the environment and the command line.
/// </summary>
public static class CloudHost
{
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        ConfigureServices(builder);
        var app = builder.Build();
        Configure(app);
        return app;
    }

    /// <summary>Starts the host in this process and returns once it listens; stop it with <c>StopAsync</c> and dispose it.</summary>
    public static async Task<WebApplication> StartAsync(CloudHostOptions options, CancellationToken cancellationToken)
    {
        var args = new List<string>(options.Args);
        if (options.Url is not null)
            args.Add("--urls=" + options.Url.GetLeftPart(UriPartial.Authority));
        if (options.DatabasePath is not null)
            args.Add("--Cloud:DatabasePath=" + options.DatabasePath);
        if (options.RelayAddress is not null)
            args.Add("--Cloud:Relay:Address=" + options.RelayAddress);
        if (options.RelayPort is { } port)
            args.Add("--Cloud:Relay:Port=" + port);
        if (options.RelayAnyPortWhenTaken)
            args.Add("--Cloud:Relay:AnyPortWhenTaken=true");
        var app = Build([.. args]);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        return app;
    }

    /// <summary>
    /// The game's embedded default: when nothing answers GET /healthz at <c>options.Url</c>, starts the host in
    /// this process on that address and returns it; when a host already answers (another copy of the game on
    /// this machine, or a stand-alone host), returns null and the game uses that one. Losing a start race to
    /// another copy also returns null. A relay port held by another program does not stop the start: the
    /// relay takes a free one, which its allocations tell the clients.
    /// </summary>
    public static async Task<WebApplication?> StartUnlessRunningAsync(CloudHostOptions options, CancellationToken cancellationToken)
    {
        var url = options.Url ?? throw new ArgumentException("An address is required.", nameof(options));
        if (await IsAliveAsync(url, cancellationToken))
            return null;
        options.DatabasePath ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Blackout", "cloud.db");
        options.RelayAnyPortWhenTaken = true;
        try
        {
            return await StartAsync(options, cancellationToken);
        }
        catch (IOException)
        {
            if (await IsAliveAsync(url, cancellationToken))
                return null;
            throw;
        }
    }

    private static async Task<bool> IsAliveAsync(Uri url, CancellationToken cancellationToken)
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        try
        {
            using var response = await client.GetAsync(new Uri(url, "/healthz"), cancellationToken);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            return false;
        }
    }

    /// <summary><c>--role api|relay|all</c>, or Cloud:Role; split roles need a database the processes share.</summary>
    internal static ServiceRole Role(IConfiguration configuration)
    {
        var text = configuration["role"] ?? configuration[CloudSettings.SectionName + ":Role"] ?? nameof(ServiceRole.All);
        if (!Enum.TryParse<ServiceRole>(text, ignoreCase: true, out var role) || !Enum.IsDefined(role))
            throw new SettingsException($"Unknown role '{text}': use all, api or relay.");
        if (role != ServiceRole.All && configuration.GetSection(CloudSettings.SectionName).Get<CloudSettings>()?.Storage.Provider != StorageProvider.Postgres)
            throw new SettingsException($"The {text} role needs Cloud:Storage:Provider=Postgres, the database the other processes share.");
        return role;
    }

    internal static void ConfigureServices(WebApplicationBuilder builder)
    {
        var role = Role(builder.Configuration);
        builder.Services.Configure<CloudSettings>(builder.Configuration.GetSection(CloudSettings.SectionName));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp => Database.Start(sp.GetRequiredService<IOptions<CloudSettings>>().Value));
        builder.Services.AddSingleton<RelayDirectory>();
        if (role != ServiceRole.Api)
        {
            builder.Services.AddSingleton<RelayServer>();
            builder.Services.AddHostedService(sp => sp.GetRequiredService<RelayServer>());
        }
        if (role == ServiceRole.Relay)
            return;
        builder.Services.AddSingleton<IAllocations>(sp =>
            sp.GetRequiredService<Database>().IsShared ? sp.GetRequiredService<RelayDirectory>() : sp.GetRequiredService<RelayServer>());
        builder.Services.AddSingleton<AccessTokens>();
        builder.Services.AddSingleton<AuthService>();
        builder.Services.AddSingleton<IdentityTickets>();
        builder.Services.AddSingleton<LobbyService>();
        builder.Services.AddSingleton<EconomyService>();
        builder.Services.AddSingleton<AnalyticsService>();
        builder.Services.AddSingleton<JoinGuessLimit>();
        builder.Services.AddHostedService<LobbyExpiryService>();
        builder.Services.AddHostedService<PruningService>();
        builder.Services.AddHostedService<CheckpointService>();
        builder.Services.AddHostedService<SharedChanges>();
        builder.Services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNameCaseInsensitive = true);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = 429;
            o.OnRejected = (context, _) =>
                new ValueTask(ErrorHandlingMiddleware.WriteAsync(context.HttpContext, 429, "too_many_requests", "Too many requests; slow down.",
                    context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1)));
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var perSecond = context.RequestServices.GetRequiredService<IOptions<CloudSettings>>().Value.RequestsPerSecond;
                if (perSecond <= 0)
                    return RateLimitPartition.GetNoLimiter("off");
                // A made-up bearer must not buy a fresh bucket: only a verified player has its own.
                var key = BearerAuthMiddleware.VerifiedPlayer(context) is { } player
                    ? "player:" + player
                    : "address:" + (context.Connection.RemoteIpAddress ?? IPAddress.None);
                return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = perSecond * 2,
                    TokensPerPeriod = perSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
        });
    }

    internal static void Configure(WebApplication app)
    {
        // Create and migrate the schema at start, not on the first request.
        app.Services.GetRequiredService<Database>();
        app.UseMiddleware<ErrorHandlingMiddleware>();
        if (Role(app.Configuration) == ServiceRole.Relay)
        {
            MapHealth(app);
            return;
        }
        // The shared signing key too, so a host whose key secret does not fit its database fails now, saying so.
        app.Services.GetRequiredService<IdentityTickets>();
        app.UseMiddleware<BearerAuthMiddleware>();
        app.UseRateLimiter();
        app.Use(BearerAuthMiddleware.RejectUnlessSignedIn);
        MapHealth(app);
        AuthEndpoints.Map(app);
        IdentityEndpoints.Map(app);
        LobbyEndpoints.Map(app);
        RelayEndpoints.Map(app);
        EconomyEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
        app.MapFallback((HttpContext context) =>
            ErrorHandlingMiddleware.WriteAsync(context, 404, "not_found", "No such route."));
    }

    // Healthy only while the storage takes writes: a host that can only read answers nothing but errors.
    private static void MapHealth(WebApplication app) => app.MapGet("/healthz", (Database database) =>
    {
        database.CheckWritable();
        return Results.Ok(new { status = "ok" });
    });
}
