/*
 * Runs a password handshake: a started client broadcasts Hello, the server compares its password,
 * answers with Verdict and raises the result event. InitializeOnce wires both sides, so a host
 * plays both roles.
 */
namespace Blackout.Net.Tests.Scenario;

/// <summary>Admits a client whose hello carries the password.</summary>
public sealed class TestAuthenticator : Authenticator
{
    public const string Password = "open sesame";

    public override event Action<NetworkConnection, bool>? OnAuthenticationResult;

    public override void InitializeOnce(NetworkManager networkManager)
    {
        base.InitializeOnce(networkManager);
        networkManager.ClientManager.OnClientConnectionState += args =>
        {
            if (args.ConnectionState == LocalConnectionState.Started) networkManager.ClientManager.Broadcast(new Hello(Peer.PasswordToSend));
        };
        // The sender has not been admitted yet when its hello arrives, so requiring authentication
        // would block the handshake itself.
        networkManager.ServerManager.RegisterBroadcast<Hello>(OnHello, requireAuthentication: false);
        networkManager.ClientManager.RegisterBroadcast<Verdict>((v, _) => Recorder.Add($"verdict {v.Passed}"));
    }

    private void OnHello(NetworkConnection connection, Hello hello, Channel channel)
    {
        // An exact, case-sensitive comparison; a null password does not pass.
        var passed = hello.Password == Password;
        // The verdict goes out before the result is raised, and without requiring an authenticated
        // receiver, so a refused client is sent its answer too.
        NetworkManager!.ServerManager.Broadcast(connection, new Verdict(passed), requireAuthenticated: false);
        OnAuthenticationResult?.Invoke(connection, passed);
    }
}
