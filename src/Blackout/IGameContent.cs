namespace Blackout;

/// <summary>The game's own scenes, plugged into the host: registered at start, and a development start for a scene named on the command line.</summary>
internal interface IGameContent
{
    /// <summary>Registers the game's scenes and templates; runs before the runtime exists.</summary>
    void Register();

    /// <summary>Starts <paramref name="sceneName"/> the game's way (a map starts a match); false leaves the host to load it by name.</summary>
    bool TryBegin(string sceneName);
}
