namespace Blackout.Engine.Tests.Animation;

/// <summary>Base with a private handler, to show events reach methods declared on base types.</summary>
internal abstract class EventReceiverBase : Behaviour
{
    public List<string> Calls { get; } = [];

    private void Footstep() => Calls.Add("Footstep");
}

/// <summary>Records the animation events called on its object, with the clip time they arrived at.</summary>
internal sealed class EventReceiver : EventReceiverBase
{
    public void Hit() => Calls.Add("Hit");

    public void Say(string text) => Calls.Add("Say:" + text);
}
