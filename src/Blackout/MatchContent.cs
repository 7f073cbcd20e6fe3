using Blackout.Game.Content;

namespace Blackout;

/// <summary>The game's scenes and templates, and the map start for <c>--scene</c> naming a map.</summary>
internal sealed class MatchContent : IGameContent
{
    public void Register() => GameContent.Register();

    public bool TryBegin(string sceneName)
    {
        if (!GameContent.MapNames.Contains(sceneName)) return false;
        DevelopmentStart.Begin(sceneName);
        return true;
    }
}
