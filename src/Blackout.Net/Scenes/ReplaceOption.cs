namespace Blackout.Net.Scenes;

/// <summary>Whether a global scene load replaces the loaded scenes.</summary>
public enum ReplaceOption
{
    /// <summary>Add the scene to the loaded ones.</summary>
    None,

    /// <summary>Unload every loaded scene (the persistent one excepted) first.</summary>
    All,
}
