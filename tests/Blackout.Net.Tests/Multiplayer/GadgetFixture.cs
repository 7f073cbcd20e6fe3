using Blackout.Net.Tests.Scenario;
using Blackout.TestHarness;

namespace Blackout.Net.Tests.Multiplayer;

/// <summary>The host and two clients, every peer also knowing the gadget template.</summary>
public abstract class GadgetFixture : MultiplayerFixture
{
    protected void StartWithGadgets()
    {
        StartAll();
        foreach (var peer in Peers.All) peer.Run(static () => Gadget.Register());
    }

    protected override PeerHost JoinLate()
    {
        var late = base.JoinLate();
        late.Run(static () => Gadget.Register());
        return late;
    }
}
