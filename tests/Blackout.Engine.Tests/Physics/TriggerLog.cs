using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Physics;

/// <summary>Records the trigger contacts its object hears of, as "enter:Other" / "exit:Other".</summary>
internal sealed class TriggerLog : Behaviour
{
    public List<string> Events { get; } = [];

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);

    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
}
