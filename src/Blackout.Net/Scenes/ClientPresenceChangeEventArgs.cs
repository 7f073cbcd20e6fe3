using Blackout.Engine.Scenes;

namespace Blackout.Net.Scenes;

/// <summary>A client finished adding (<see cref="Added"/>) or removing a scene, as the server sees it; <see cref="Scene"/> is the server's scene.</summary>
public readonly record struct ClientPresenceChangeEventArgs(Scene Scene, NetworkConnection Connection, bool Added);
