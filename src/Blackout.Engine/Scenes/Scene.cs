namespace Blackout.Engine.Scenes;

/// <summary>A loaded scene: a named set of root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly List<Transform> _rootTransforms = [];

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    /// <summary>The scene's name as registered.</summary>
    public string Name { get; }

    /// <summary>Unique per load; two loads of one scene name have different handles.</summary>
    public int Handle { get; }

    /// <summary>True while the scene is loaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Root objects in sibling order.</summary>
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal List<Transform> RootsForOrdering => _rootTransforms;

    internal void AddRoot(GameObject go)
    {
        go.Scene = this;
        _roots.Add(go);
        _rootTransforms.Add(go.Transform);
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        _rootTransforms.Remove(go.Transform);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _rootTransforms.Remove(go.Transform);
        index = Math.Clamp(index, 0, _roots.Count);
        _roots.Insert(index, go);
        _rootTransforms.Insert(index, go.Transform);
    }

    /// <summary>Every object of the scene, depth first in sibling order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (var i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
