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

    public ServicesInitializationState State { get; private set; }

    public Uri BaseAddress => _http.BaseAddress;

    public AuthenticationClient Authentication { get; }

    public LobbyClient Lobbies { get; }

    public RelayServiceClient Relay { get; }

    public EconomyClient Economy { get; }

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

    public void Dispose()
    {
        Analytics.Dispose();
        _http.Dispose();
    }
}
