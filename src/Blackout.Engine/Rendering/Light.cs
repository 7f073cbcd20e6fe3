using System.Numerics;

namespace Blackout.Engine.Rendering;

/// <summary>
/// A point light at its object's position. Its contribution falls to zero at <see cref="Range"/>;
/// the renderer lights each surface with the few lights nearest to it.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = new(1f, 0.85f, 0.6f);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in world units at which the light stops.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>World position.</summary>
    public Vector3 Position => Transform.Position;

    /// <inheritdoc />
    protected override void OnEnable() => RenderWorld.Current.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
