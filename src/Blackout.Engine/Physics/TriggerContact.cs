namespace Blackout.Engine.Physics;

/// <summary>An ongoing overlap between a trigger and another collider.</summary>
internal readonly record struct TriggerContact(Collider Trigger, Collider Other);
