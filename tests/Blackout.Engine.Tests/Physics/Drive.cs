using System.Numerics;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Physics;

/// <summary>Sets its body's horizontal velocity every fixed step, as player movement does.</summary>
internal sealed class Drive : Behaviour
{
    public Vector3 Velocity { get; set; }
    public Vector3 Force { get; set; }
    public ForceMode Mode { get; set; } = ForceMode.Force;

    protected override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        if (Velocity != Vector3.Zero) rb.Velocity = new Vector3(Velocity.X, rb.Velocity.Y, Velocity.Z);
        if (Force != Vector3.Zero) rb.AddForce(Force, Mode);
    }
}
