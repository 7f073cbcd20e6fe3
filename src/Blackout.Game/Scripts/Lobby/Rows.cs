using Blackout.Engine;

namespace Blackout.Game.Lobby;

/// <summary>The row lists of the browser and the room: every child of the container is a row, rebuilt from scratch.</summary>
internal static class Rows
{
    /// <summary>The live rows carrying <typeparamref name="T"/>, in order; rows being destroyed this frame left out.</summary>
    public static IEnumerable<T> Of<T>(Transform? container) where T : Component => container is null ? []
        : container.Children.Where(c => !c.GameObject.IsDestroyPending).Select(c => c.GameObject.GetComponent<T>()).OfType<T>();

    /// <summary>Builds one active row at the end of <paramref name="container"/>; its <typeparamref name="T"/>, none when the template lacks it.</summary>
    public static T? Add<T>(Template template, Transform container) where T : Component
    {
        var row = template.Instantiate(container);
        row.SetActive(true);
        return row.GetComponent<T>();
    }

    /// <summary>Destroys every row.</summary>
    public static void Clear(Transform? container)
    {
        if (container is null) return;
        foreach (var child in container.Children) EngineObject.Destroy(child.GameObject);
    }
}
