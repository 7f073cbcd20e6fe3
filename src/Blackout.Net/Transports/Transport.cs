namespace Blackout.Net.Transports;

/// <summary>
/// Moves packets between the server and its clients. A transport sits on the network manager's object;
/// the manager polls it each frame in the network-receive phase and sends through it after each tick.
/// State changes and packets are reported to <see cref="Events"/> only from <see cref="PollIncoming"/>
/// or from the start and stop calls, always on the main thread.
/// </summary>
public abstract class Transport : Behaviour
{
    /// <summary>Index of this transport in a <see cref="TransportSwitch"/>; 0 when standalone.</summary>
    public int Index { get; internal set; }

    /// <summary>Receiver of this transport's reports.</summary>
    protected internal ITransportEvents? Events { get; internal set; }

    /// <summary>State of the server side.</summary>
    public abstract LocalConnectionState ServerState { get; }

    /// <summary>State of the client side.</summary>
    public abstract LocalConnectionState ClientState { get; }

    /// <summary>Largest unreliable packet the transport carries whole.</summary>
    public virtual int MaximumUnreliablePacket => 1200;

    /// <summary>Starts listening; false when already running or impossible.</summary>
    public abstract bool StartServer();

    /// <summary>Stops listening and drops every remote client.</summary>
    public abstract bool StopServer();

    /// <summary>Starts connecting to the server.</summary>
    public abstract bool StartClient();

    /// <summary>Disconnects from the server.</summary>
    public abstract bool StopClient();

    /// <summary>Sends one packet from the server to a client.</summary>
    public abstract void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel);

    /// <summary>Sends one packet from the client to the server.</summary>
    public abstract void SendToServer(ReadOnlySpan<byte> data, Channel channel);

    /// <summary>Drops a client: at once, or after what was already sent to it has gone out.</summary>
    public abstract void DisconnectClient(int connectionId, bool immediately);

    /// <summary>Delivers what has arrived to <see cref="Events"/>.</summary>
    public abstract void PollIncoming();

    /// <summary>Pushes out what was queued for sending.</summary>
    public virtual void PollOutgoing() { }

    /// <summary>Reports a server state change.</summary>
    protected void RaiseServerState(LocalConnectionState state) => Events?.OnServerConnectionState(new ServerConnectionStateArgs(state, Index));

    /// <summary>Reports a client state change.</summary>
    protected void RaiseClientState(LocalConnectionState state) => Events?.OnClientConnectionState(new ClientConnectionStateArgs(state, Index));

    /// <summary>Reports a remote client's connection or departure.</summary>
    protected void RaiseRemoteState(RemoteConnectionState state, int connectionId) => Events?.OnRemoteConnectionState(new RemoteConnectionStateArgs(state, connectionId, Index));

    /// <summary>Reports a packet received by the server.</summary>
    protected void RaiseServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel) => Events?.OnServerReceived(connectionId, data, channel, Index);

    /// <summary>Reports a packet received by the client.</summary>
    protected void RaiseClientReceived(ReadOnlySpan<byte> data, Channel channel) => Events?.OnClientReceived(data, channel, Index);
}
