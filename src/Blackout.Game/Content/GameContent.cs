using Blackout.Engine;
using Blackout.Engine.Scenes;
using Blackout.Game.Content.Characters;
using Blackout.Game.Content.Maps;
using Blackout.Game.Data;
using Blackout.Net;

namespace Blackout.Game.Content;

/// <summary>
/// Registers every scene and template of the game with the engine, once per process. Every peer must
/// also add the networked templates to its network manager, in the same order, through
/// <see cref="AddNetworkTemplates"/>.
/// </summary>
public static class GameContent
{
    /// <summary>The scene name of the jail.</summary>
    public const string DeathRoomScene = "DeathRoom";

    private static readonly List<string> LoadedMapNames = [];
    private static readonly List<MapDefinition> LoadedMaps = [];
    private static CharactersData? _characters;
    private static Template? _player;
    private static Template? _bot;

    /// <summary>The skin catalogue; the first entry is the offline skin.</summary>
    public static CharactersData Characters => _characters ?? throw NotRegistered();

    /// <summary>The player object template.</summary>
    public static Template PlayerTemplate => _player ?? throw NotRegistered();

    /// <summary>The bot object template.</summary>
    public static Template BotTemplate => _bot ?? throw NotRegistered();

    /// <summary>Scene names of the playable maps, in file name order.</summary>
    public static IReadOnlyList<string> MapNames => LoadedMapNames;

    /// <summary>The playable maps as read from their files, in the order of <see cref="MapNames"/>.</summary>
    public static IReadOnlyList<MapDefinition> Maps => LoadedMaps;

    /// <summary>True once <see cref="Register"/> has run.</summary>
    public static bool IsRegistered => _characters is not null;

    /// <summary>
    /// Draws the textures and sprites every match builds on the thread pool, so a match that starts soon after (the
    /// development start, the first match from the menu) finds them drawn. Fire and forget: a texture not
    /// yet drawn is drawn by the match itself, and a failed draw is only tried again there.
    /// </summary>
    public static void WarmMatchTextures() => Task.Run(static () =>
    {
        try
        {
            Parallel.Invoke(
                () => Content.Maps.MapSceneBuilder.FloorTiles(),
                () => Content.Maps.MapSceneBuilder.WallStone(),
                () => Content.Maps.MapSceneBuilder.CeilingStone(),
                () => Content.Maps.MapSceneBuilder.PosterPaper(),
                Content.Match.PosterBuilder.Warm,
                Content.Match.GeneratorBuilder.WarmTextures,
                Content.Hud.MatchHudBuilder.WarmSprites);
        }
        catch (AggregateException e)
        {
            Debug.LogWarning("Match textures were not drawn ahead; the match draws them: " + e.Flatten());
        }
    });

    /// <summary>
    /// Registers the skins, the player and bot templates, one scene per map file of
    /// <paramref name="mapsFolder"/> (by default assets/maps) and the jail scene. A second call does nothing.
    /// </summary>
    /// <exception cref="MapFormatException">A map file cannot be read.</exception>
    public static void Register(string? mapsFolder = null)
    {
        if (IsRegistered) return;
        Records.RecordSerializers.Register();
        var characters = new CharactersData(SkinModels.Looks.Select(look =>
            KeyValuePair.Create(look.Name, Templates.Register(SkinModels.Create(look)))));
        var player = Templates.Register(PlayerTemplates.CreatePlayer());
        var bot = Templates.Register(PlayerTemplates.CreateBot(characters));
        var content = new MapSceneBuilder.MatchContent(characters, player, bot, DeathRoomScene);

        var folder = mapsFolder ?? AssetPaths.Find("maps");
        foreach (var file in Directory.GetFiles(folder, "*.map").Order(StringComparer.Ordinal))
        {
            var map = MapParser.Load(file);
            if (map.Name == DeathRoomScene)
            {
                SceneManager.Register(map.Name, scene => MapSceneBuilder.BuildJail(scene, map));
                continue;
            }
            SceneManager.Register(map.Name, scene => MapSceneBuilder.BuildMap(scene, map, content));
            LoadedMapNames.Add(map.Name);
            LoadedMaps.Add(map);
        }
        Menu.MenuSceneBuilder.Register(characters);
        if (!SceneManager.IsRegistered(DeathRoomScene)) throw new MapFormatException($"No map file in {folder} is named '{DeathRoomScene}'.");
        (_characters, _player, _bot) = (characters, player, bot);
    }

    /// <summary>Adds the networked templates to a manager; every peer calls it in the same place so the ids agree.</summary>
    public static void AddNetworkTemplates(NetworkManager manager)
    {
        manager.Templates.Add(PlayerTemplate);
        manager.Templates.Add(BotTemplate);
    }

    private static InvalidOperationException NotRegistered() => new("GameContent.Register has not run.");
}
