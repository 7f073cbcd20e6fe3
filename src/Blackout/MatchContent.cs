using Blackout.Game.Content;
using Blackout.Game.Content.Menu;

namespace Blackout;

/// <summary>The game's scenes and templates, and the map start for <c>--scene</c> naming a map.</summary>
internal sealed class MatchContent : IGameContent
{
    public void Register() => GameContent.Register();

    public void Activate(HostOptions options)
    {
        StartUp.ActivateAnalytics();
        MenuPanels.OpenOnLoad = options.OpenPanel;
        GameContent.WarmMatchTextures();
    }

    public bool TryBegin(string sceneName)
    {
        if (!GameContent.MapNames.Contains(sceneName)) return false;
        DevelopmentStart.Begin(sceneName);
        return true;
    }
}
