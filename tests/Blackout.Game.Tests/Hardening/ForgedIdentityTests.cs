using System.Security.Cryptography;
using Blackout.Game.Tests.Connection;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Hardening;

// A host whose lobby holds "host" and "member", and a client that claims to be "member". Only a ticket
// the services signed for "member" and this allocation, still running, lets it in; every other claim is
// refused and leaves the empty entry, so no player object is dressed as the member.
public sealed class ForgedIdentityTests : IDisposable
{
    private readonly PeerGroup _peers = new(1, typeof(ForgedIdentityTests).Assembly);

    public void Dispose() => _peers.Dispose();

    public static TheoryData<string, string?, bool> Claims()
    {
        using var forger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return new()
        {
            { "genuine", ConnectionPeer.TicketFor("member"), true },
            { "a stranger's own ticket", ConnectionPeer.TicketFor("stranger"), false },
            { "no ticket", null, false },
            { "another match", ConnectionPeer.TicketFor("member", audience: "allocation-2"), false },
            { "run out", ConnectionPeer.TicketFor("member", minutes: -1), false },
            { "signed by another key", ConnectionPeer.TicketFor("member", key: forger), false },
            { "garbage", "not.a-ticket", false },
            { "payload swapped", SwapPayload(ConnectionPeer.TicketFor("stranger"), ConnectionPeer.TicketFor("member")), false },
        };
    }

    // The member's payload under the stranger's signature.
    private static string SwapPayload(string signatureFrom, string payloadFrom) => payloadFrom.Split('.')[0] + "." + signatureFrom.Split('.')[1];

    [Theory]
    [MemberData(nameof(Claims))]
    public void Only_a_signed_ticket_for_the_claimed_id_passes(string claim, string? ticket, bool passes)
    {
        var exchange = _peers.Exchange;
        _peers.Host.Run(() =>
        {
            ConnectionPeer.Create(exchange, "host", "host", ["host", "member"]);
            ConnectionPeer.StartServer();
        });
        _peers.Clients[0].Run(() =>
        {
            ConnectionPeer.Create(exchange, "member", "host", ["host", "member"], ticket);
            ConnectionPeer.StartClient();
        });
        Assert.True(_peers.StepUntil(() => _peers.Clients[0].Run(static () =>
            ConnectionPeer.Count("Authentication complete.") + ConnectionPeer.Count("Authenitcation failed.")) > 0, 120), claim);
        _peers.Step(10);

        Assert.Equal(passes, _peers.Clients[0].Run(static () => ConnectionPeer.ClientStarted && ConnectionPeer.Admitted));
        Assert.Equal((true, passes ? "member" : null), _peers.Host.Run(static () => ConnectionPeer.Identity(0)) is var (r, id, _) ? (r, id) : default);
        Assert.Empty(_peers.Host.Run(static () => ConnectionPeer.Errors()));
    }
}
