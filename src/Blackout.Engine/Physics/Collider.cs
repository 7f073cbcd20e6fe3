namespace Blackout.Engine.Physics;

/// <summary>A collision shape on an object. The physics layer fills this in.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger raises contacts but does not block bodies.</summary>
    public bool IsTrigger { get; set; }
}
