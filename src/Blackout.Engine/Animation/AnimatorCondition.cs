namespace Blackout.Engine.Animation;

/// <summary>A transition condition: the boolean parameter has the given value.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Value);
