using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.Lobby;

/// <summary>
/// The map picker: steps through <see cref="Maps"/> with its next and previous buttons, shows the
/// chosen map's name and picture, writes a new choice into the joined lobby, and keeps the last shown
/// map in <see cref="SelectedMap"/> for the offline start. The lobby room shows the lobby's map on it.
/// </summary>
public sealed class MapWindowUI : Behaviour
{
    private const string StartMap = "Catacombs";

    private static MapWindowUI? _instance;

    // Where next and previous step from; a map shown from the lobby's data does not move it.
    private int _nextMap;

    /// <summary>The live picker: the last created one, else the first found in the loaded scenes.</summary>
    public static MapWindowUI? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindFirstObjectByType<MapWindowUI>();
            return _instance;
        }
    }

    /// <summary>The scene name of the map last shown.</summary>
    public string SelectedMap { get; private set; } = StartMap;

    /// <summary>The maps to choose from; the scene fills it before the picker is created.</summary>
    public IList<Map> Maps { get; set; } = [];

    public Button? NextButton { get; set; }

    public Button? PrevButton { get; set; }

    public Label? MapNameText { get; set; }

    public Image? MapImage { get; set; }

    /// <summary>Shows a map by name and, in a lobby whose map differs, writes it into the lobby.</summary>
    public void UpdateMap(string mapName)
    {
        ArgumentNullException.ThrowIfNull(mapName);
        if (LobbyManager.Instance is { JoinedLobby: { } lobby } manager
            && (!lobby.Data.TryGetValue(LobbyManager.KEY_MAP_NAME, out var shown) || shown.Value != mapName))
            _ = manager.UpdateLobbyMap(mapName);
        SelectedMap = mapName;
        if (MapNameText.IsAlive()) MapNameText.Text = mapName;
        if (MapImage.IsAlive() && Maps.Count > 0) MapImage.Sprite = (Maps.LastOrDefault(m => m.MapName == mapName) ?? Maps[0]).MapSprite;
    }

    /// <summary>Click of the next button: the following map, the first after the last.</summary>
    public void NextMap() => Step(1);

    /// <summary>Click of the previous button: the map before, the last before the first.</summary>
    public void PreviousMap() => Step(-1);

    /// <summary>Sets only the name label.</summary>
    public void SetMapNameText(string mapName)
    {
        if (MapNameText.IsAlive()) MapNameText.Text = mapName;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        NextButton?.OnClick.AddListener(NextMap);
        PrevButton?.OnClick.AddListener(PreviousMap);
        // Taken once: the menu is built before any lobby is joined, so normally anybody may press them.
        var manager = LobbyManager.Instance;
        var mayChoose = manager?.JoinedLobby is null || manager.IsLobbyHost();
        if (PrevButton is not null) PrevButton.Interactable = mayChoose;
        if (NextButton is not null) NextButton.Interactable = mayChoose;
        _instance = this;
        if (Maps.Count > 0) UpdateMap(Maps[0].MapName);
    }

    private void Step(int by)
    {
        if (Maps.Count == 0) return;
        _nextMap = ((_nextMap + by) % Maps.Count + Maps.Count) % Maps.Count;
        UpdateMap(Maps[_nextMap].MapName);
    }
}
