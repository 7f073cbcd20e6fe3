namespace Blackout.Engine.Input;

/// <summary>A mouse button (0 left, 1 right, 2 middle) going down or up.</summary>
public readonly record struct MouseButtonEvent(int Button, bool Down);
