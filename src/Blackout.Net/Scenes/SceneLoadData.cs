namespace Blackout.Net.Scenes;

/// <summary>A global scene load: the scene's name and whether it replaces the loaded scenes.</summary>
public readonly record struct SceneLoadData(string SceneName, ReplaceOption ReplaceScenes = ReplaceOption.None);
