namespace Blackout.Engine.UI;

/// <summary>Rows of a list built from a template under a container, and their rebuild.</summary>
public static class UiRows
{
    /// <summary>Destroys (at the end of the frame) every child object of <paramref name="container"/> except <paramref name="keep"/>.</summary>
    public static void Clear(Transform container, Transform? keep = null)
    {
        foreach (var child in container.Children.ToArray())
            if (child != keep) EngineObject.Destroy(child.GameObject);
    }

    /// <summary>
    /// Replaces the rows: destroys every child but <paramref name="keep"/> (an inactive template row may
    /// live in the container), then builds one active row from <paramref name="template"/> per item, in order,
    /// and lets <paramref name="bind"/> fill it.
    /// </summary>
    public static List<GameObject> Rebuild<T>(Transform container, Template template, IEnumerable<T> items, Action<GameObject, T>? bind = null, Transform? keep = null)
    {
        Clear(container, keep);
        var rows = new List<GameObject>();
        foreach (var item in items)
        {
            var row = template.Instantiate(container);
            row.SetActive(true);
            bind?.Invoke(row, item);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// The same with the template row itself: an object under the container built from a template (and
    /// usually switched off), which stays while copies of it are made.
    /// </summary>
    public static List<GameObject> Rebuild<T>(GameObject templateRow, IEnumerable<T> items, Action<GameObject, T>? bind = null)
    {
        var template = templateRow.Template ?? throw new ArgumentException($"'{templateRow.Name}' was not built from a template.", nameof(templateRow));
        var container = templateRow.Transform.Parent ?? throw new ArgumentException($"'{templateRow.Name}' has no container.", nameof(templateRow));
        return Rebuild(container, template, items, bind, templateRow.Transform);
    }
}
