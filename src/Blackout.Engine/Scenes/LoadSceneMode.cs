namespace Blackout.Engine.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (persistent objects excepted) and make the new one active.</summary>
    Single,

    /// <summary>Add the scene to the loaded ones; the active scene stays.</summary>
    Additive,
}
