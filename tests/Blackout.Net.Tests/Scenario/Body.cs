using System.Numerics;

namespace Blackout.Net.Tests.Scenario;

/// <summary>A kinematic body: the stand-in physics moves it by its velocity each step.</summary>
public sealed class Body : Behaviour
{
    public Vector3 Velocity { get; set; }
}
