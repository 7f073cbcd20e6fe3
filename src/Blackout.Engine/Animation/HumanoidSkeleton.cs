using System.Numerics;

namespace Blackout.Engine.Animation;

/// <summary>
/// The named parts of a humanoid built from primitives, as paths below the animator's object, with
/// their rest poses. Procedural clips rotate the parts relative to these rest poses.
/// </summary>
public sealed record HumanoidSkeleton
{
    /// <summary>Path of the torso.</summary>
    public string Body { get; init; } = "Body";

    /// <summary>Path of the head.</summary>
    public string Head { get; init; } = "Head";

    /// <summary>Path of the left arm (pivot at the shoulder, hanging along -Y).</summary>
    public string LeftArm { get; init; } = "LeftArm";

    /// <summary>Path of the right arm.</summary>
    public string RightArm { get; init; } = "RightArm";

    /// <summary>Path of the left leg (pivot at the hip, hanging along -Y).</summary>
    public string LeftLeg { get; init; } = "LeftLeg";

    /// <summary>Path of the right leg.</summary>
    public string RightLeg { get; init; } = "RightLeg";

    /// <summary>Rest local positions by path; a part missing here rests at the origin.</summary>
    public IReadOnlyDictionary<string, Vector3> RestPositions { get; init; } = new Dictionary<string, Vector3>();

    /// <summary>Rest local rotations by path; a part missing here rests unrotated.</summary>
    public IReadOnlyDictionary<string, Quaternion> RestRotations { get; init; } = new Dictionary<string, Quaternion>();

    /// <summary>The default part names with the rest poses read from a built model.</summary>
    public static HumanoidSkeleton FromModel(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var skeleton = new HumanoidSkeleton();
        var positions = new Dictionary<string, Vector3>();
        var rotations = new Dictionary<string, Quaternion>();
        foreach (var path in skeleton.Parts)
        {
            Transform? t = root;
            foreach (var part in path.Split('/')) t = t?.Find(part);
            if (t is null) continue;
            positions[path] = t.LocalPosition;
            rotations[path] = t.LocalRotation;
        }
        return skeleton with { RestPositions = positions, RestRotations = rotations };
    }

    /// <summary>Every part path.</summary>
    public IEnumerable<string> Parts => [Body, Head, LeftArm, RightArm, LeftLeg, RightLeg];

    internal Vector3 RestPosition(string path) => RestPositions.TryGetValue(path, out var p) ? p : Vector3.Zero;

    internal Quaternion RestRotation(string path) => RestRotations.TryGetValue(path, out var q) ? q : Quaternion.Identity;
}
