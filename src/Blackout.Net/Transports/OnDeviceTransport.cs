namespace Blackout.Net.Transports;

/// <summary>
/// The offline transport: a server with no network. The device's own client reaches it through the
/// manager's hop-free host path, so no remote client can ever connect, and a client started here with
/// no local server has nothing to reach and stops again.
/// </summary>
public sealed class OnDeviceTransport : Transport
{
    private LocalConnectionState _server;
    private LocalConnectionState _client;

    /// <inheritdoc />
    public override LocalConnectionState ServerState => _server;

    /// <inheritdoc />
    public override LocalConnectionState ClientState => _client;

    /// <inheritdoc />
    public override bool StartServer()
    {
        if (_server != LocalConnectionState.Stopped) return false;
        _server = LocalConnectionState.Starting;
        RaiseServerState(_server);
        _server = LocalConnectionState.Started;
        RaiseServerState(_server);
        return true;
    }

    /// <inheritdoc />
    public override bool StopServer()
    {
        if (_server == LocalConnectionState.Stopped) return false;
        _server = LocalConnectionState.Stopping;
        RaiseServerState(_server);
        _server = LocalConnectionState.Stopped;
        RaiseServerState(_server);
        return true;
    }

    /// <inheritdoc />
    public override bool StartClient()
    {
        if (_client != LocalConnectionState.Stopped) return false;
        _client = LocalConnectionState.Starting;
        RaiseClientState(_client);
        _client = LocalConnectionState.Stopped;
        RaiseClientState(_client);
        return false;
    }

    /// <inheritdoc />
    public override bool StopClient() => false;

    /// <inheritdoc />
    public override void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel) { }

    /// <inheritdoc />
    public override void SendToServer(ReadOnlySpan<byte> data, Channel channel) { }

    /// <inheritdoc />
    public override void DisconnectClient(int connectionId, bool immediately) { }

    /// <inheritdoc />
    public override void PollIncoming() { }
}
