using Blackout.Cloud.Core;

namespace Blackout.Cloud.Authentication;

/// <summary>Anonymous sign-in under the profile given to <see cref="CloudServices.InitializeAsync"/>. Every other facade needs a signed-in session.</summary>
public sealed class AuthenticationClient
{
    private readonly CloudHttp _http;
    private readonly ISessionTokenStore _store;
    private readonly Func<string> _profile;

    internal AuthenticationClient(CloudHttp http, ISessionTokenStore store, Func<string> profile)
    {
        _http = http;
        _store = store;
        _profile = profile;
        _http.Renew = RenewAsync;
    }

    /// <summary>Raised on the caller's context (the main thread) after every successful sign-in.</summary>
    public event Action? SignedIn;

    /// <summary>True after the first successful sign-in; stays true while the access token is renewed.</summary>
    public bool IsSignedIn => PlayerId is not null;

    /// <summary>The signed-in player's id; null before the first sign-in.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>The profile of the last successful <see cref="CloudServices.InitializeAsync"/>, "default" before one; the next sign-in uses its session token.</summary>
    public string Profile => _profile();

    /// <summary>Signs in with the profile's stored session token, or as a new player when there is none or the service no longer knows it.</summary>
    /// <exception cref="AuthenticationException">The service refused or could not be reached.</exception>
    public async Task SignInAnonymouslyAsync(CancellationToken cancellationToken = default)
    {
        await SignInAsync(cancellationToken);
        SignedIn?.Invoke();
    }

    /// <summary>A ticket that proves this player's id to a match host for <paramref name="audience"/> (the relay allocation id) for a few minutes.</summary>
    /// <exception cref="AuthenticationException">Not signed in, or the service refused or could not be reached.</exception>
    public async Task<string> GetIdentityTicketAsync(string audience, CancellationToken cancellationToken = default) =>
        (await Call<TicketAnswer>(HttpMethod.Post, "/v1/identity/tickets", new { audience }, cancellationToken)).Ticket;

    /// <summary>The services' public key (SubjectPublicKeyInfo, DER) that signs identity tickets, for <see cref="IdentityTicket.TryVerify"/>.</summary>
    /// <exception cref="AuthenticationException">Not signed in, or the service refused or could not be reached.</exception>
    public async Task<byte[]> GetIdentityKeyAsync(CancellationToken cancellationToken = default) =>
        Convert.FromBase64String((await Call<KeyAnswer>(HttpMethod.Get, "/v1/identity/key", null, cancellationToken)).PublicKey);

    private async Task SignInAsync(CancellationToken cancellationToken)
    {
        var profile = _profile();
        var answer = await Call<SignInAnswer>(HttpMethod.Post, "/v1/auth/anonymous", new { profile, sessionToken = _store.Load(profile) }, cancellationToken);
        _store.Save(profile, answer.SessionToken);
        _http.SetAccessToken(answer.AccessToken, answer.ExpiresIn);
        PlayerId = answer.PlayerId;
    }

    // A renewal is not a new sign-in for the game, unless the service no longer knew the session and made a new player.
    private async Task RenewAsync(CancellationToken cancellationToken)
    {
        var before = PlayerId;
        await SignInAsync(cancellationToken);
        if (PlayerId != before)
            SignedIn?.Invoke();
    }

    private async Task<T> Call<T>(HttpMethod method, string path, object? body, CancellationToken cancellationToken)
    {
        try
        {
            return await _http.SendAsync<T>(method, path, body, cancellationToken);
        }
        catch (CloudServiceException e)
        {
            throw new AuthenticationException(e.Status, e.Code, e.Message, e);
        }
    }

    private sealed record TicketAnswer(string Ticket);

    private sealed record KeyAnswer(string PublicKey);

    private sealed record SignInAnswer(string PlayerId, string SessionToken, string AccessToken, int ExpiresIn);
}
