using System.Numerics;

namespace Blackout.Engine.Input;

/// <summary>One finger on the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 Delta);
