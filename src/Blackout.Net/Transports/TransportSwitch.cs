namespace Blackout.Net.Transports;

/// <summary>
/// Holds several transports by index and runs the server on one of them and the client on one
/// (by convention 0 is the on-device transport and 1 the relay). It is itself the manager's transport;
/// the children's reports pass through with their own index.
/// </summary>
public sealed class TransportSwitch : Transport, ITransportEvents
{
    private readonly List<Transport> _transports = [];

    /// <summary>The held transports, by index.</summary>
    public IReadOnlyList<Transport> Transports => _transports;

    /// <summary>Index the client starts on.</summary>
    public int ClientTransportIndex { get; private set; }

    /// <summary>Index the server starts on.</summary>
    public int ServerTransportIndex { get; private set; }

    private Transport? ServerTransport => ServerTransportIndex < _transports.Count ? _transports[ServerTransportIndex] : null;

    private Transport? ClientTransport => ClientTransportIndex < _transports.Count ? _transports[ClientTransportIndex] : null;

    /// <inheritdoc />
    public override LocalConnectionState ServerState => ServerTransport?.ServerState ?? LocalConnectionState.Stopped;

    /// <inheritdoc />
    public override LocalConnectionState ClientState => ClientTransport?.ClientState ?? LocalConnectionState.Stopped;

    /// <inheritdoc />
    public override int MaximumUnreliablePacket => ServerTransport?.MaximumUnreliablePacket ?? base.MaximumUnreliablePacket;

    /// <summary>Appends a transport; it takes the next index.</summary>
    public int Add(Transport transport)
    {
        transport.Index = _transports.Count;
        transport.Events = this;
        _transports.Add(transport);
        return transport.Index;
    }

    /// <summary>The transport at an index.</summary>
    public Transport GetTransport(int index) => _transports[index];

    /// <summary>The first held transport of type <typeparamref name="T"/>.</summary>
    public T? GetTransport<T>() where T : Transport => _transports.OfType<T>().FirstOrDefault();

    /// <summary>Chooses the transport the client starts on next.</summary>
    public void SetClientTransport(int index)
    {
        if (index < 0 || index >= _transports.Count) throw new ArgumentOutOfRangeException(nameof(index));
        ClientTransportIndex = index;
    }

    /// <summary>Starts the local server on the transport at <paramref name="index"/>.</summary>
    public bool StartServer(int index)
    {
        if (ServerState != LocalConnectionState.Stopped) return false;
        if (index < 0 || index >= _transports.Count) throw new ArgumentOutOfRangeException(nameof(index));
        ServerTransportIndex = index;
        return Manager?.ServerManager.StartConnection() ?? StartServer();
    }

    /// <summary>Starts the local client on the transport at <paramref name="index"/>.</summary>
    public bool StartClient(int index)
    {
        SetClientTransport(index);
        return Manager?.ClientManager.StartConnection() ?? StartClient();
    }

    private NetworkManager? Manager => GameObject.GetComponent<NetworkManager>();

    /// <inheritdoc />
    public override bool StartServer() => ServerTransport?.StartServer() ?? false;

    /// <inheritdoc />
    public override bool StopServer() => ServerTransport?.StopServer() ?? false;

    /// <inheritdoc />
    public override bool StartClient() => ClientTransport?.StartClient() ?? false;

    /// <inheritdoc />
    public override bool StopClient() => ClientTransport?.StopClient() ?? false;

    /// <inheritdoc />
    public override void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel) => ServerTransport?.SendToClient(connectionId, data, channel);

    /// <inheritdoc />
    public override void SendToServer(ReadOnlySpan<byte> data, Channel channel) => ClientTransport?.SendToServer(data, channel);

    /// <inheritdoc />
    public override void DisconnectClient(int connectionId, bool immediately) => ServerTransport?.DisconnectClient(connectionId, immediately);

    /// <inheritdoc />
    public override void PollIncoming()
    {
        foreach (var t in _transports) t.PollIncoming();
    }

    /// <inheritdoc />
    public override void PollOutgoing()
    {
        foreach (var t in _transports) t.PollOutgoing();
    }

    void ITransportEvents.OnServerConnectionState(ServerConnectionStateArgs args) => Events?.OnServerConnectionState(args);

    void ITransportEvents.OnClientConnectionState(ClientConnectionStateArgs args) => Events?.OnClientConnectionState(args);

    void ITransportEvents.OnRemoteConnectionState(RemoteConnectionStateArgs args)
    {
        // Only the server's transport has remote clients worth reporting.
        if (args.TransportIndex == ServerTransportIndex) Events?.OnRemoteConnectionState(args);
    }

    void ITransportEvents.OnServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel, int transportIndex)
    {
        if (transportIndex == ServerTransportIndex) Events?.OnServerReceived(connectionId, data, channel, transportIndex);
    }

    void ITransportEvents.OnClientReceived(ReadOnlySpan<byte> data, Channel channel, int transportIndex)
    {
        if (transportIndex == ClientTransportIndex) Events?.OnClientReceived(data, channel, transportIndex);
    }
}
