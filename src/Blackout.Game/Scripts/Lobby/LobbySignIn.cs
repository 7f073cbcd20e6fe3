using Blackout.Cloud;
using Blackout.Cloud.Core;
using Blackout.Engine;
using Blackout.Game.Utils;

namespace Blackout.Game.Lobby;

/// <summary>The anonymous sign-in under the player's name: initializes the services once, then signs in.</summary>
internal sealed class LobbySignIn(LobbySession session, ILobbyEvents events)
{
    private Task? _signIn;
    private bool _signedInWired;

    /// <summary>
    /// While a sign-in is in flight a second call returns that one; a call after a failed one tries again
    /// without initializing twice or subscribing twice. Waits first, at most <paramref name="startWait"/>,
    /// for <paramref name="starting"/> services.
    /// </summary>
    public Task Authenticate(string playerName, Task starting, TimeSpan startWait, Uri address)
        => _signIn is { IsCompleted: false } running ? running : _signIn = AuthenticateAsync(playerName, starting, startWait, address).Logged();

    /// <summary>The sign-in under way, if any; it never faults.</summary>
    public Task? InFlight => _signIn is { IsCompleted: false } running ? running : null;

    private async Task AuthenticateAsync(string playerName, Task starting, TimeSpan startWait, Uri address)
    {
        session.PlayerName = playerName;
        if (!starting.IsCompleted) await Task.WhenAny(starting, Task.Delay(startWait));
        var services = session.Services ??= new CloudServices(address);
        try
        {
            // A retry after a failed sign-in keeps the initialization and the handlers of the first try.
            if (services.State != ServicesInitializationState.Initialized || services.Authentication.Profile != playerName)
            {
                await services.InitializeAsync(new InitializationOptions().SetProfile(playerName));
                events.ServicesInitialized();
            }
            if (!_signedInWired)
            {
                services.Authentication.SignedIn += OnSignedIn;
                _signedInWired = true;
            }
            await services.Authentication.SignInAnonymouslyAsync();
        }
        catch (CloudServiceException e)
        {
            // Services that do not answer yet are expected (they may still be starting); the caller may try again.
            Debug.LogWarning($"Sign-in failed at {services.BaseAddress}: {e.Message}");
        }
    }

    private void OnSignedIn()
    {
        session.PlayerId = session.RequireServices().Authentication.PlayerId;
        Debug.Log("Signed in! " + session.PlayerId);
        session.IsAuthenticated = true;
    }
}
