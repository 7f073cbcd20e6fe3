namespace Blackout.Engine.Scenes;

/// <summary>A scene load or unload in progress; it completes on a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded or unloaded.</summary>
    public string SceneName { get; }

    /// <summary>True once the operation has completed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded scene, once done (null for an unload).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Raised when the operation completes.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete(Scene? scene)
    {
        Scene = scene;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
