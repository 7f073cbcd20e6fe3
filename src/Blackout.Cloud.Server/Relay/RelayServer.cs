using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Blackout.Relay.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server.Relay;

/// <summary>
/// The UDP relay on LiteNetLib and the allocations behind the relay routes. A peer is admitted only with
/// a connect request that proves the allocation's secret over a fresh challenge cookie of this relay; then
/// the relay forwards Data frames between the host (peer 0) and each member on the channel and delivery
/// method they came on, and tells the host when members come and go. An allocation is freed when its host
/// disconnects, or when it has had no host or no traffic for the idle timeout. The transport's own pings
/// count as traffic, so a room waiting with nothing to say keeps its allocation while its peers live.
/// LiteNetLib's events run on its own thread (UnsyncedEvents); the HTTP routes run on the pool: one lock guards all state.
/// On a shared database the relay registers in <see cref="RelayDirectory"/> instead, and reads an allocation from
/// there when its host first connects; the directory then answers the relay routes of every host. What it owes the
/// directory goes through <see cref="RelayBookkeeping"/>, so an outage of the database leaves it serving what it holds,
/// refusing only what needs the database. No event handler or timer callback lets an exception out: LiteNetLib would
/// drop it unseen, a timer would end the process. Each logs it as an error.
/// </summary>
public sealed class RelayServer : IHostedService, INetEventListener, IDisposable, IAllocations
{
    private const long CookieLifetimeMs = 30_000;
    private const long LostAcceptGraceMs = 2_000;

    private readonly object _gate = new();
    private readonly object _stopGate = new();
    private readonly Dictionary<Guid, RelayAllocation> _allocations = [];
    private readonly Dictionary<string, RelayAllocation> _byCode = new(StringComparer.Ordinal);
    private readonly Dictionary<int, RelaySlot> _slots = [];
    private readonly Dictionary<string, long> _usedCookies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _freedCodes = new(StringComparer.Ordinal);
    private readonly byte[] _cookieKey = RandomNumberGenerator.GetBytes(32);
    private readonly RelaySettings _settings;
    private readonly TimeProvider _time;
    private readonly ILogger<RelayServer> _logger;
    private readonly NetManager _manager;
    private readonly RelayDirectory _directory;
    private readonly RelayBookkeeping _bookkeeping;
    private ITimer? _sweepTimer;
    private Task? _stopping;

    public RelayServer(IOptions<CloudSettings> settings, TimeProvider time, ILogger<RelayServer> logger, RelayDirectory directory)
    {
        _directory = directory;
        _bookkeeping = new RelayBookkeeping(directory, logger);
        _settings = settings.Value.Relay;
        _time = time;
        _logger = logger;
        _manager = new NetManager(this)
        {
            UnsyncedEvents = true,
            UnconnectedMessagesEnabled = true,
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = 10_000,
            // Games ping the relay too; once every two seconds each way keeps the round trip known.
            PingInterval = 2_000,
        };
    }

    /// <summary>The UDP port the relay listens on (the configured one, or the one picked when configured as 0).</summary>
    public int Port => _manager.LocalPort;

    public string PublicHost => string.IsNullOrEmpty(_settings.PublicHost) ? _settings.Address : _settings.PublicHost;

    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    public Task StartAsync(CancellationToken cancellationToken)
    {
        var address = IPAddress.Parse(_settings.Address);
        if (!_manager.Start(address, IPAddress.IPv6None, _settings.Port))
        {
            if (!_settings.AnyPortWhenTaken || _settings.Port == 0 || !_manager.Start(address, IPAddress.IPv6None, 0))
                throw new IOException($"The relay could not bind UDP {_settings.Address}:{_settings.Port}: another program may hold that port. "
                    + "Free it, or set Cloud:Relay:Port to another port (0 takes any free one).");
            _logger.LogWarning("UDP {Address}:{Taken} is taken; the relay takes {Port} instead", _settings.Address, _settings.Port, Port);
        }
        if (_directory.Enabled)
        {
            // Real time, not the injected clock: the database judges liveness by its own clock.
            var beat = TimeSpan.FromSeconds(Math.Max(0.25, _settings.LiveWindowSeconds / 4));
            _bookkeeping.Start(PublicHost, Port, Load, beat);
        }
        _sweepTimer = _time.CreateTimer(_ => Sweep(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        _logger.LogInformation("Relay listening on UDP {Address}:{Port}", _settings.Address, Port);
        return Task.CompletedTask;
    }

    // A host may stop twice at once (WebApplicationFactory's dispose and the app's own Run both stop it): every
    // caller awaits the one stop, and the transport, whose Stop is not thread-safe, stops under a lock.
    public Task StopAsync(CancellationToken cancellationToken)
    {
        lock (_stopGate)
            return _stopping ??= StopOnceAsync();
    }

    private async Task StopOnceAsync()
    {
        _sweepTimer?.Dispose();
        if (_directory.Enabled)
            await _bookkeeping.StopAsync();
        StopTransport();
    }

    private void StopTransport()
    {
        lock (_stopGate)
        {
            if (_manager.IsRunning)
                _manager.Stop(sendDisconnectMessages: true);
        }
    }

    public void Dispose()
    {
        _sweepTimer?.Dispose();
        _bookkeeping.Dispose();
        StopTransport();
    }

    // ---- HTTP side ---------------------------------------------------------------------------

    // The relay in this process answers from memory, so its answers are complete when returned.
    public Task<AllocationView> CreateAllocationAsync(string ownerId, int maxConnections) => Task.FromResult(CreateAllocation(ownerId, maxConnections));

    public Task<string> GetJoinCodeAsync(string callerId, string allocationId) => Task.FromResult(GetJoinCode(callerId, allocationId));

    public Task<JoinAllocationView> JoinAsync(string? joinCode) => Task.FromResult(Join(joinCode));

    public Task<bool> WasRecentlyFreedAsync(string? joinCode) => Task.FromResult(WasRecentlyFreed(joinCode));

    private AllocationView CreateAllocation(string ownerId, int maxConnections)
    {
        Require.InRange(maxConnections, "maxConnections", 1, _settings.MaxConnectionsLimit);
        var allocation = new RelayAllocation(Guid.NewGuid(), ownerId, maxConnections, RandomNumberGenerator.GetBytes(32), RandomNumberGenerator.GetBytes(32), Now);
        lock (_gate)
        {
            _settings.ThrowIfOverQuota(() => _allocations.Values.Count(a => a.OwnerId == ownerId));
            _allocations[allocation.Id] = allocation;
        }
        return AllocationRules.CreatorView(allocation.Id, Endpoint, allocation.Secret, allocation.HostKey);
    }

    /// <summary>The allocation's join code, made on first request and unique among live allocations. Only its creator may ask.</summary>
    private string GetJoinCode(string callerId, string allocationId)
    {
        lock (_gate)
        {
            var allocation = Find(allocationId) ?? throw AllocationRules.AllocationNotFound();
            AllocationRules.RequireOwner(allocation.OwnerId, callerId);
            if (allocation.JoinCode is null)
            {
                string code;
                do
                    code = JoinCodes.New();
                while (_byCode.ContainsKey(code));
                allocation.JoinCode = code;
                _byCode[code] = allocation;
            }
            return allocation.JoinCode;
        }
    }

    private JoinAllocationView Join(string? joinCode)
    {
        var code = JoinCodes.Normalize(Require.Text(joinCode, "joinCode", 32, allowEmpty: true));
        lock (_gate)
        {
            if (!_byCode.TryGetValue(code, out var allocation))
                throw AllocationRules.JoinCodeNotFound();
            return AllocationRules.MemberView(allocation.Id.ToString(), Endpoint, allocation.Secret);
        }
    }

    /// <summary>Whether a code belonged to an allocation freed in the last few minutes: members keep polling with it, and that is no guess.</summary>
    private bool WasRecentlyFreed(string? joinCode)
    {
        var code = JoinCodes.Normalize(joinCode ?? "");
        lock (_gate)
            return _freedCodes.ContainsKey(code);
    }

    internal int LiveAllocations
    {
        get
        {
            if (_directory.Enabled)
                return _directory.LiveAllocations();
            lock (_gate)
                return _allocations.Count;
        }
    }

    private RelayEndpointView Endpoint => new(PublicHost, Port);

    /// <summary>The relay's connection to the allocation's host, if one is admitted.</summary>
    internal NetPeer? HostPeer(string allocationId)
    {
        lock (_gate)
            return Find(allocationId)?.Host;
    }

    private RelayAllocation? Find(string allocationId) =>
        Guid.TryParse(allocationId, out var id) && _allocations.TryGetValue(id, out var allocation) ? allocation : null;

    private void Sweep()
    {
        try
        {
            SweepIdle();
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Relay idle sweep failed");
        }
    }

    /// <summary>Frees allocations idle past the timeout: no host yet, or no traffic.</summary>
    internal void SweepIdle()
    {
        var cutoff = Now - _settings.IdleTimeoutMs();
        lock (_gate)
        {
            foreach (var allocation in _allocations.Values.Where(a => a.LastActivityMs < cutoff).ToList())
                Free(allocation, RelayProtocol.ReasonAllocationFreed);
            foreach (var cookie in _usedCookies.Where(c => c.Value < Now - CookieLifetimeMs).Select(c => c.Key).ToList())
                _usedCookies.Remove(cookie);
            foreach (var code in _freedCodes.Where(c => c.Value < Now - AllocationRules.FreedCodeMemoryMs).Select(c => c.Key).ToList())
                _freedCodes.Remove(code);
        }
    }

    private void Free(RelayAllocation allocation, byte reason)
    {
        _allocations.Remove(allocation.Id);
        if (_directory.Enabled)
            _bookkeeping.Freed(allocation.Id, Now);
        if (allocation.JoinCode is not null)
        {
            _byCode.Remove(allocation.JoinCode);
            _freedCodes[allocation.JoinCode] = Now;
        }
        foreach (var member in allocation.Members.Values)
        {
            _slots.Remove(member.Id);
            member.Disconnect([reason]);
        }
        allocation.Members.Clear();
        if (allocation.Host is { } host)
        {
            _slots.Remove(host.Id);
            host.Disconnect([reason]);
            allocation.Host = null;
        }
    }

    // ---- UDP side ----------------------------------------------------------------------------

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        try
        {
            AnswerChallengeRequest(remoteEndPoint, reader);
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnNetworkReceiveUnconnected));
        }
    }

    private void AnswerChallengeRequest(IPEndPoint remoteEndPoint, NetPacketReader reader)
    {
        var data = reader.GetRemainingBytesSpan();
        if (data.Length != RelayProtocol.ChallengeRequestLength || !RelayProtocol.HasHeader(data) || data[3] != RelayProtocol.ChallengeRequest)
            return;
        var allocationId = data.Slice(4, RelayProtocol.AllocationIdLength);
        var reply = new byte[RelayProtocol.ChallengeLength];
        RelayProtocol.WriteHeader(reply);
        reply[3] = RelayProtocol.Challenge;
        allocationId.CopyTo(reply.AsSpan(4));
        MakeCookie(Now, allocationId, remoteEndPoint, reply.AsSpan(4 + RelayProtocol.AllocationIdLength));
        _manager.SendUnconnectedMessage(reply, remoteEndPoint);
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        try
        {
            Admit(request);
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnConnectionRequest));
            // Answered either way: a request left unanswered costs the client its whole connect timeout.
            Reject(request, RelayProtocol.ReasonUnavailable);
        }
    }

    private void Admit(ConnectionRequest request)
    {
        var data = request.Data.GetRemainingBytesSpan();
        if (data.Length != RelayProtocol.ConnectLength || !RelayProtocol.HasHeader(data) || data[3] is not (RelayProtocol.RoleHost or RelayProtocol.RoleMember))
        {
            Reject(request, RelayProtocol.ReasonMalformed);
            return;
        }
        var allocationId = new Guid(data.Slice(4, RelayProtocol.AllocationIdLength));
        if (_directory.Enabled && !Holds(allocationId))
        {
            // This thread forwards every match on the relay; the database answers slower, so the claim waits off it.
            _ = AdmitAfterClaimAsync(request, data.ToArray(), allocationId);
            return;
        }
        Decide(request, data, allocationId);
    }

    /// <summary>Brings an allocation this relay does not hold yet in from the directory, then decides; refused as unavailable when the database cannot say.</summary>
    private async Task AdmitAfterClaimAsync(ConnectionRequest request, byte[] connect, Guid allocationId)
    {
        try
        {
            var (answered, claimed) = await _bookkeeping.ClaimAsync(allocationId);
            if (!answered)
            {
                Reject(request, RelayProtocol.ReasonUnavailable);
                return;
            }
            if (claimed is not null)
            {
                lock (_gate)
                    _allocations.TryAdd(allocationId, claimed);
            }
            Decide(request, connect, allocationId);
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnConnectionRequest));
            Reject(request, RelayProtocol.ReasonUnavailable);
        }
    }

    private bool Holds(Guid allocationId)
    {
        lock (_gate)
            return _allocations.ContainsKey(allocationId);
    }

    /// <summary>Admits or refuses a well-formed connect request for an allocation this relay holds, or knows it does not.</summary>
    private void Decide(ConnectionRequest request, ReadOnlySpan<byte> data, Guid allocationId)
    {
        var role = data[3];
        var allocationBytes = data.Slice(4, RelayProtocol.AllocationIdLength);
        var cookie = data.Slice(4 + RelayProtocol.AllocationIdLength, RelayProtocol.CookieLength);
        var proof = data.Slice(4 + RelayProtocol.AllocationIdLength + RelayProtocol.CookieLength, RelayProtocol.ProofLength);
        lock (_gate)
        {
            if (!_allocations.TryGetValue(allocationId, out var allocation))
            {
                Reject(request, RelayProtocol.ReasonUnknownAllocation);
                return;
            }
            if (!CookieValid(cookie, allocationBytes, request.RemoteEndPoint))
            {
                Reject(request, RelayProtocol.ReasonStaleChallenge);
                return;
            }
            var expected = RelayProtocol.Proof(role == RelayProtocol.RoleHost ? allocation.HostKey : allocation.Secret, role, allocationBytes, cookie);
            if (!CryptographicOperations.FixedTimeEquals(expected, proof))
            {
                _logger.LogInformation("Relay refused {Endpoint}: wrong {Key}", request.RemoteEndPoint, role == RelayProtocol.RoleHost ? "host key" : "allocation secret");
                Reject(request, RelayProtocol.ReasonBadProof);
                return;
            }
            // Only an accepted connection uses up its challenge: a refused request that the client's
            // transport sends again must get the same answer, not a stale-challenge one.
            var cookieKey = Convert.ToBase64String(cookie);
            if (_usedCookies.ContainsKey(cookieKey))
            {
                Reject(request, RelayProtocol.ReasonStaleChallenge);
                return;
            }

            if (role == RelayProtocol.RoleHost)
            {
                if (allocation.Host is not null)
                {
                    Reject(request, RelayProtocol.ReasonHostTaken);
                    return;
                }
                _usedCookies.TryAdd(cookieKey, Now);
                var host = request.Accept();
                Pace(host);
                allocation.Host = host;
                allocation.LastActivityMs = Now;
                _slots[host.Id] = new RelaySlot(allocation, RelayProtocol.HostPeerId, cookieKey, Now);
                SendControl(host, RelayProtocol.Welcome, RelayProtocol.HostPeerId);
                return;
            }

            if (allocation.Host is null)
            {
                Reject(request, RelayProtocol.ReasonHostAbsent);
                return;
            }
            if (allocation.Members.Count >= allocation.MaxConnections || allocation.NextMemberId == ushort.MaxValue)
            {
                Reject(request, RelayProtocol.ReasonFull);
                return;
            }
            _usedCookies.TryAdd(cookieKey, Now);
            var member = request.Accept();
            Pace(member);
            var peerId = allocation.NextMemberId++;
            allocation.Members[peerId] = member;
            allocation.LastActivityMs = Now;
            _slots[member.Id] = new RelaySlot(allocation, peerId, cookieKey, Now);
            SendControl(member, RelayProtocol.Welcome, peerId);
            SendControl(allocation.Host, RelayProtocol.PeerConnected, peerId);
        }
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            Forward(peer, reader, channelNumber, deliveryMethod);
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnNetworkReceive));
        }
    }

    private void Forward(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // Writable: a forwarded frame is patched where it arrived.
        var frame = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        if (frame.Length < 3)
            return;
        var target = BinaryPrimitives.ReadUInt16LittleEndian(frame[1..]);
        lock (_gate)
        {
            if (!_slots.TryGetValue(peer.Id, out var slot))
                return;
            var allocation = slot.Allocation;
            if (frame[0] == RelayProtocol.Kick && slot.PeerId == RelayProtocol.HostPeerId)
            {
                if (allocation.Members.Remove(target, out var kicked))
                {
                    _slots.Remove(kicked.Id);
                    kicked.Disconnect([RelayProtocol.ReasonKicked]);
                    SendControl(peer, RelayProtocol.PeerDisconnected, target);
                }
                return;
            }
            if (frame[0] != RelayProtocol.Data)
                return;

            NetPeer? destination;
            if (slot.PeerId == RelayProtocol.HostPeerId)
                destination = allocation.Members.GetValueOrDefault(target);
            else
                destination = target == RelayProtocol.HostPeerId ? allocation.Host : null; // members talk only to the host
            if (destination is null)
                return;

            allocation.LastActivityMs = Now;
            // Same frame out with the source in place of the target, patched in the received buffer: the
            // send copies it into its own packet, and nothing else is allocated per frame.
            BinaryPrimitives.WriteUInt16LittleEndian(frame[1..], slot.PeerId);
            destination.Send(frame, channelNumber, deliveryMethod);
            // Flush now instead of on the next send timer: a relayed frame would otherwise wait up to a timer period per hop.
            _manager.TriggerUpdate();
        }
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        try
        {
            Leave(peer, disconnectInfo);
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnPeerDisconnected));
        }
    }

    private void Leave(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (_gate)
        {
            if (!_slots.Remove(peer.Id, out var slot))
                return;
            var allocation = slot.Allocation;
            // A client whose thread was held up between sending its request and registering the connection gets
            // the accept and the welcome before it knows the connection; it answers "peer not found", and the
            // transport drops the peer here. The client still waits for its accept and asks again: its challenge
            // may serve once more, and a host's allocation stays for it.
            var lostAccept = disconnectInfo.Reason == DisconnectReason.PeerNotFound && Now - slot.AcceptedMs < LostAcceptGraceMs;
            if (lostAccept)
                _usedCookies.Remove(slot.Cookie);
            if (slot.PeerId == RelayProtocol.HostPeerId)
            {
                allocation.Host = null;
                if (!lostAccept)
                    Free(allocation, RelayProtocol.ReasonHostLeft);
                return;
            }
            allocation.Members.Remove(slot.PeerId);
            if (allocation.Host is { } host)
                SendControl(host, RelayProtocol.PeerDisconnected, slot.PeerId);
        }
    }

    // A game acknowledges with its next send, up to a send interval (100 ms) after the data came: resending
    // sooner would send most reliable frames twice on a slow link.
    private static void Pace(NetPeer peer) => peer.ResendFixedDelay = 150f;

    public void OnPeerConnected(NetPeer peer)
    {
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        _logger.LogDebug("Relay socket error {Error} from {Endpoint}", socketError, endPoint);

    // Raised when a peer answers a ping: that peer is alive even if it forwards nothing.
    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
        lock (_gate)
        {
            if (_slots.TryGetValue(peer.Id, out var slot))
                slot.Allocation.LastActivityMs = Now;
        }
    }

    private int Load()
    {
        lock (_gate)
            return _slots.Count;
    }

    private void Fault(Exception e, string handler) => _logger.LogError(e, "Relay {Handler} failed", handler);

    private static void Reject(ConnectionRequest request, byte reason) => request.Reject([reason]);

    private static void SendControl(NetPeer peer, byte type, ushort peerId)
    {
        Span<byte> frame = stackalloc byte[3];
        frame[0] = type;
        BinaryPrimitives.WriteUInt16LittleEndian(frame[1..], peerId);
        peer.Send(frame, 0, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Cookie = issue time (8 bytes) + HMAC(relay key, time, allocation, client address)[..16]: stateless, bound to the asker, valid 30 s.</summary>
    private void MakeCookie(long issuedMs, ReadOnlySpan<byte> allocationId, IPEndPoint remote, Span<byte> cookie)
    {
        BinaryPrimitives.WriteInt64LittleEndian(cookie, issuedMs);
        CookieMac(cookie[..8], allocationId, remote)[..16].CopyTo(cookie[8..]);
    }

    private bool CookieValid(ReadOnlySpan<byte> cookie, ReadOnlySpan<byte> allocationId, IPEndPoint remote)
    {
        var issued = BinaryPrimitives.ReadInt64LittleEndian(cookie);
        var age = Now - issued;
        if (age < -1000 || age > CookieLifetimeMs)
            return false;
        return CryptographicOperations.FixedTimeEquals(CookieMac(cookie[..8], allocationId, remote).AsSpan(0, 16), cookie[8..]);
    }

    private byte[] CookieMac(ReadOnlySpan<byte> time, ReadOnlySpan<byte> allocationId, IPEndPoint remote)
    {
        var address = System.Text.Encoding.ASCII.GetBytes(remote.ToString());
        var message = new byte[time.Length + allocationId.Length + address.Length];
        time.CopyTo(message);
        allocationId.CopyTo(message.AsSpan(time.Length));
        address.CopyTo(message.AsSpan(time.Length + allocationId.Length));
        return HMACSHA256.HashData(_cookieKey, message);
    }
}
