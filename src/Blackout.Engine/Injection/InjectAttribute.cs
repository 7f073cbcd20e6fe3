namespace Blackout.Engine.Injection;

/// <summary>Marks a field (private ones too) that the container fills from its bindings.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>When true, a missing binding leaves the field as it is instead of failing.</summary>
    public bool Optional { get; init; }
}
