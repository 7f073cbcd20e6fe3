using Blackout.Engine;

namespace Blackout.Game.Lobby;

/// <summary>The map picker's choice. For now only the choice itself: the picker's screen comes with the lobby screens.</summary>
public sealed class MapWindowUI : Behaviour
{
    private static MapWindowUI? _instance;

    /// <summary>The live picker: the last created one, else the first found in the loaded scenes.</summary>
    public static MapWindowUI? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindFirstObjectByType<MapWindowUI>();
            return _instance;
        }
    }

    /// <summary>The scene name of the chosen map.</summary>
    public string SelectedMap { get; set; } = "Catacombs";

    /// <inheritdoc />
    protected override void Awake() => _instance = this;
}
