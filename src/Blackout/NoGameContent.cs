namespace Blackout;

/// <summary>No game content: only the demo scenes run.</summary>
internal sealed class NoGameContent : IGameContent
{
    public void Register() { }

    public void Activate(HostOptions options) { }

    public bool TryBegin(string sceneName) => false;
}
