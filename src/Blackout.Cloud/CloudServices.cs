using Blackout.Cloud.Analytics;
using Blackout.Cloud.Authentication;
using Blackout.Cloud.Core;
using Blackout.Cloud.Economy;
using Blackout.Cloud.Lobbies;
using Blackout.Cloud.Relay;

namespace Blackout.Cloud;

/// <summary>
/// The cloud services core: one per game process. Initialize it with the player's profile, sign in through
/// <see cref="Authentication"/>, then use the lobby, relay, economy and analytics facades. Every call is
/// asynchronous and continues on the context it was awaited on: called from the engine's main thread, it
/// resumes there.
/// </summary>
public sealed class CloudServices : IDisposable
{
    private readonly CloudHttp _http;
    private string _profile = "default";

    /// <param name="baseAddress">The services' address (the game's --services URL).</param>
    /// <param name="sessionStore">Where session tokens are kept per profile; a file store in the user's data by default.</param>
    /// <param name="analyticsQueuePath">The local file of unsent analytics events; a file in the user's data by default.</param>
    /// <param name="handler">An HTTP handler to send through (tests pass the in-process server's).</param>
    public CloudServices(Uri baseAddress, ISessionTokenStore? sessionStore = null, string? analyticsQueuePath = null, HttpMessageHandler? handler = null, TimeProvider? time = null)
    {
        _http = new CloudHttp(baseAddress, handler, time);
        Authentication = new AuthenticationClient(_http, sessionStore ?? new FileSessionTokenStore(), () => _profile);
        Lobbies = new LobbyClient(_http);
        Relay = new RelayServiceClient(_http);
        Economy = new EconomyClient(_http);
        Analytics = new AnalyticsClient(_http, analyticsQueuePath ?? AnalyticsClient.DefaultQueuePath, time ?? TimeProvider.System);
    }

    /// <summary>Where <see cref="InitializeAsync"/> is; back to <see cref="ServicesInitializationState.Uninitialized"/> when it failed.</summary>
    public ServicesInitializationState State { get; private set; }

    /// <summary>The address given to the constructor; every call goes there.</summary>
    public Uri BaseAddress => _http.BaseAddress;

    /// <summary>Anonymous sign-in; sign in here before using the other facades.</summary>
    public AuthenticationClient Authentication { get; }

    /// <summary>Creating, finding and joining lobbies.</summary>
    public LobbyClient Lobbies { get; }

    /// <summary>Relay allocations and join codes for a match's connection.</summary>
    public RelayServiceClient Relay { get; }

    /// <summary>Currencies, inventory and purchases of the signed-in player.</summary>
    public EconomyClient Economy { get; }

    /// <summary>The analytics sink; it records from the start and sends once activated and signed in.</summary>
    public AnalyticsClient Analytics { get; }

    /// <summary>Sets the profile and checks that the services answer. A new profile is a different session: the next sign-in uses that profile's token.</summary>
    /// <exception cref="CloudServiceException">Nothing answers at <see cref="BaseAddress"/>.</exception>
    public async Task InitializeAsync(InitializationOptions options, CancellationToken cancellationToken = default)
    {
        State = ServicesInitializationState.Initializing;
        try
        {
            await _http.SendAsync(HttpMethod.Get, "/healthz", null, cancellationToken);
        }
        catch
        {
            State = ServicesInitializationState.Uninitialized;
            throw;
        }
        _profile = options.Profile;
        State = ServicesInitializationState.Initialized;
    }

    /// <summary>Stops the analytics sender and closes the HTTP channel; the facades must not be used after.</summary>
    public void Dispose()
    {
        Analytics.Dispose();
        _http.Dispose();
    }
}
