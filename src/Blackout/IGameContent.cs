namespace Blackout;

/// <summary>The game's own scenes, plugged into the host: registered at start, and a development start for a scene named on the command line.</summary>
internal interface IGameContent
{
    /// <summary>Registers the game's scenes and templates; runs before the runtime exists.</summary>
    void Register();

    /// <summary>Turns on what the game needs before its first scene (analytics, options the menu reads); runs with the runtime up.</summary>
    void Activate(HostOptions options);

    /// <summary>Starts <paramref name="sceneName"/> the game's way (a map starts a match); false leaves the host to load it by name.</summary>
    bool TryBegin(string sceneName);
}
