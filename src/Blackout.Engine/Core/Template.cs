using System.Numerics;

namespace Blackout.Engine;

/// <summary>
/// A named factory for an object tree. Building is deterministic: the same template always builds
/// the same tree. Awake and OnEnable of the new components run after the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <summary>Creates a template; <paramref name="build"/> adds components and children to the root.</summary>
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name, also the root object's name.</summary>
    public string Name { get; }

    /// <summary>Builds the tree under <paramref name="parent"/> (or as a root) at the parent's origin.</summary>
    public GameObject Instantiate(Transform? parent = null) => Build(parent, null, null);

    /// <summary>Builds the tree at a world pose.</summary>
    public GameObject Instantiate(Transform? parent, Vector3 position, Quaternion rotation) => Build(parent, position, rotation);

    private GameObject Build(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var runtime = EngineRuntime.Current;
        using (runtime.Construct())
        {
            var go = new GameObject(Name);
            if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
            go.Template = this;
            _build(go);
            return go;
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
