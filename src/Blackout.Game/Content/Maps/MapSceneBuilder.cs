/*
 * Builds the scene objects for a playable map or for the jail from the same grid helpers. Each
 * build starts with the geometry, whose "Level" object becomes the parent of lamps and posters,
 * and then makes the spawn points, whose transforms are passed on to whatever places players.
 * BuildMap goes on to the networked objects, and the controller comes last because it takes the
 * spawn list and the first exit zone. Grid directions become world directions by negating the row
 * step, so one row up in the text is +Z.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Injection;
using Blackout.Engine.Physics;
using Blackout.Engine.Rendering;
using Blackout.Engine.Scenes;
using Blackout.Game.Data;
using Blackout.Game.Network;
using Blackout.Game.Objects;
using Blackout.Net;

namespace Blackout.Game.Content.Maps;

/// <summary>
/// Turns a map into a scene. Static geometry (floor, walls, ceiling) is merged into one box per
/// rectangle of like cells, each with a static collider; the networked objects are created in a
/// fixed order (generators, exits, maniac, controller) so every peer numbers them alike.
/// </summary>
internal static class MapSceneBuilder
{
    /// <summary>
    /// Slabs are shifted outwards by half of this, so the floor's top lies at Y = 0 and the
    /// ceiling's underside at the wall height. The floor's centre is therefore at -0.15.
    /// </summary>
    private const float SlabThickness = 0.3f;

    /// <summary>What a map scene needs beyond its map.</summary>
    public sealed record MatchContent(CharactersData Characters, Template PlayerTemplate, Template BotTemplate, string DeathRoomScene);

    /// <summary>Builds a playable map: geometry, lamps, navigation, camera, networked objects and the controller.</summary>
    public static void BuildMap(Scene scene, MapDefinition map, MatchContent content)
    {
        new GameObject("SceneContext").AddComponent<SceneContext>();
        new GameObject("Localization").AddComponent<Localization.LocalizationUI>();
        var settings = RenderSettings.Current;
        settings.FogDensity = 0.06f;

        var level = BuildGeometry(map);
        // Only attaches the baker. The baking runs in its Start, by which time the slabs built
        // above have their colliders.
        level.AddComponent<NavMeshBaker>();
        BuildLamps(map, level);
        BuildPosters(map, level);
        // The same list serves the camera, which uses the first entry, and the PlayerSpawner
        // further down.
        var spawns = BuildSpawnPoints(map, "SpawnPoints");
        BuildCamera(map, spawns);

        Match.GeneratorBuilder.Build(map);
        var zones = new List<LeaveZone>();
        // Exits are built in the map's order, and the first one becomes the controller's
        // LeaveZone.
        for (var i = 0; i < map.Exits.Count; i++) zones.Add(BuildExit(map, map.Exits[i].Position, i));
        // A map without a maniac start gets no maniac object, and the controller then directly
        // follows the exits in the creation order.
        if (map.ManiacStart is { } maniac) Match.ManiacBuilder.Build(maniac.Position);
        Hud.MatchHudBuilder.Build(scene);

        var controller = new GameObject("GameController");
        controller.AddComponent<NetworkObject>();
        controller.AddComponent<PlayerSpawner>(s =>
        {
            s.CharacterData = content.Characters;
            s.PlayerTemplate = content.PlayerTemplate;
            s.Spawns = spawns;
        });
        controller.AddComponent<GameController>(g =>
        {
            g.PlayerBot = content.BotTemplate;
            // Null when the map has no exits.
            g.LeaveZone = zones.FirstOrDefault();
            g.DeathRoomScene = content.DeathRoomScene;
        });
    }

    /// <summary>Builds the jail: its room, a lamp, and the networked <see cref="DeathRoom"/> with the room's spawn points.</summary>
    public static void BuildJail(Scene scene, MapDefinition map)
    {
        var level = BuildGeometry(map);
        BuildLamps(map, level);
        var spawns = BuildSpawnPoints(map, "JailSpawnPoints");
        Match.JailBuilder.Build(spawns);
    }

    internal static Texture FloorTiles() => ProceduralTextures.Tiles(256, 5);

    internal static Texture WallStone() => ProceduralTextures.Stone(256, 3);

    internal static Texture CeilingStone() => ProceduralTextures.Stone(256, 9);

    internal static Texture PosterPaper() => ProceduralTextures.Noise(64, 31);

    private static GameObject BuildGeometry(MapDefinition map)
    {
        var level = new GameObject("Level");
        var height = map.WallHeight;
        var tiles = FloorTiles();
        var stone = WallStone();
        var ceilingStone = CeilingStone();

        // Wall cells are covered as well, so floor and ceiling run on beneath and above the walls
        // and leave no gap at their feet.
        foreach (var rect in GridRect.Cover(map, static c => c != MapCell.Void))
        {
            var (center, size) = Extent(map, rect);
            // The scale grows with the rectangle, so merged slabs of different sizes show the
            // pattern equally large: 10 m gives 5 and 2.5 m gives 1.25.
            var metres = new Vector2(size.X, size.Z) / 2f;
            Slab("Floor", center with { Y = -SlabThickness / 2 }, size with { Y = SlabThickness },
                new Material(new Color(0.72f, 0.74f, 0.76f), tiles, "floor") { TextureScale = metres }, level);
            Slab("Ceiling", center with { Y = height + SlabThickness / 2 }, size with { Y = SlabThickness },
                new Material(new Color(0.5f, 0.5f, 0.52f), ceilingStone, "ceiling") { TextureScale = metres / 1.5f }, level);
        }
        foreach (var rect in GridRect.Cover(map, static c => c == MapCell.Wall))
        {
            var (center, size) = Extent(map, rect);
            // A wall rectangle may run along X or Z, so the longer side sets the horizontal
            // texture scale.
            var along = MathF.Max(size.X, size.Z);
            Slab("Wall", center with { Y = height / 2 }, size with { Y = height },
                new Material(Color.White, stone, "wall") { TextureScale = new Vector2(along / 3f, height / 3f) }, level);
        }
        return level;
    }

    /// <summary>
    /// World centre and footprint of a rectangle of cells. Size.Y is left at 0, and the callers set
    /// both heights themselves.
    /// </summary>
    private static (Vector3 Center, Vector3 Size) Extent(MapDefinition map, GridRect rect)
    {
        var a = map.CellCenter(rect.C0, rect.R0);
        var b = map.CellCenter(rect.C1, rect.R1);
        var center = (a + b) / 2;
        // C1 and R1 are inclusive, hence the + 1: columns 2 to 4 at a cell size of 2.5 are 3
        // cells, or 7.5 m.
        var size = new Vector3(rect.C1 - rect.C0 + 1, 0, rect.R1 - rect.R0 + 1) * map.CellSize;
        return (center, size);
    }

    /// <summary>
    /// Mesh and collider take the same size, so what is seen is also what blocks. The size goes
    /// into the mesh itself and the transform stays unscaled.
    /// </summary>
    private static void Slab(string name, Vector3 center, Vector3 size, Material material, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = center;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(size); r.Material = material; });
        go.AddComponent<BoxCollider>(c => c.Size = size);
    }

    private static void BuildLamps(MapDefinition map, GameObject level)
    {
        // One material and one mesh serve every lamp of the map, so a change to either shows on
        // all of them.
        var bulb = new Material(new Color(1f, 0.85f, 0.6f)) { Emission = new Color(1f, 0.8f, 0.5f), Unlit = true };
        var bulbMesh = Mesh.Sphere(0.1f, 12, 8);
        foreach (var place in map.Lights)
        {
            var lamp = new GameObject("Lamp");
            lamp.Transform.SetParent(level.Transform, false);
            // Hangs 0.35 m below the ceiling, which is 2.65 m up in a map 3 m high.
            lamp.Transform.LocalPosition = place.Position + new Vector3(0, map.WallHeight - 0.35f, 0);
            lamp.AddComponent<Light>(l => { l.Color = new Color(1f, 0.72f, 0.45f); l.Intensity = 2.6f; l.Range = 10f; });
            lamp.AddComponent<MeshRenderer>(r => { r.Mesh = bulbMesh; r.Material = bulb; });
        }
    }

    private static void BuildPosters(MapDefinition map, GameObject level)
    {
        var paper = new Material(new Color(0.85f, 0.8f, 0.65f), PosterPaper(), "poster");
        var mesh = Mesh.Box(new Vector3(0.8f, 1.1f, 0.03f));
        foreach (var place in map.Posters)
        {
            // On the nearest wall around the cell, facing into the cell.
            Vector2? toWall = null;
            // The first neighbouring wall in this order wins: up, right, down, left as seen in the
            // map text. The order decides where a poster in a corner hangs.
            foreach (var (dc, dr) in new[] { (0, -1), (1, 0), (0, 1), (-1, 0) })
                if (map[place.Column + dc, place.Row + dr] == MapCell.Wall) { toWall = new Vector2(dc, -dr); break; }
            // A poster cell with no wall on its four sides gets no poster.
            if (toWall is not { } d) continue;
            var poster = new GameObject("Poster");
            poster.Transform.SetParent(level.Transform, false);
            // The wall's face is half a cell from the centre. With 2.5 m cells the poster's middle
            // sits at 1.23 m, and half its 0.03 m thickness puts its back at 1.245 m, just clear
            // of the wall at 1.25 m.
            var offset = new Vector3(d.X, 0, d.Y) * (map.CellSize / 2 - 0.02f);
            poster.Transform.LocalPosition = place.Position + offset + new Vector3(0, 1.6f, 0);
            // Turned opposite to the wall direction, so the front looks into the cell.
            poster.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(-d.X, 0, -d.Y), Vector3.UnitY);
            poster.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = paper; });
            Match.PosterBuilder.Dress(poster);
        }
    }

    /// <summary>
    /// The returned list keeps the order of map.Spawns, and each point is turned by OpenDirection,
    /// which the camera relies on as well.
    /// </summary>
    private static List<Transform> BuildSpawnPoints(MapDefinition map, string rootName)
    {
        var root = new GameObject(rootName);
        var spawns = new List<Transform>();
        for (var i = 0; i < map.Spawns.Count; i++)
        {
            var place = map.Spawns[i];
            var point = new GameObject("Spawn" + i);
            point.Transform.SetParent(root.Transform, false);
            point.Transform.LocalPosition = place.Position;
            point.Transform.LocalRotation = MathUtil.LookRotation(OpenDirection(map, place), Vector3.UnitY);
            spawns.Add(point.Transform);
        }
        return spawns;
    }

    // Faces the longest stretch of floor, so a new arrival looks into the room rather than at a wall.
    private static Vector3 OpenDirection(MapDefinition map, MapPlace place)
    {
        var best = Vector3.UnitZ;
        // Below any real run, so the first direction is taken even when its run is 0. A boxed-in
        // spawn thus still gets a valid direction.
        var bestRun = -1;
        foreach (var (dc, dr) in new[] { (0, -1), (1, 0), (0, 1), (-1, 0) })
        {
            // Counts walkable cells beyond the place's own. The loop has no limit of its own, so
            // it relies on IsWalkable turning false somewhere along each line.
            var run = 0;
            while (map.IsWalkable(place.Column + dc * (run + 1), place.Row + dr * (run + 1))) run++;
            // Only a longer run replaces the best one, so on a tie the earlier direction stays:
            // runs of 3, 5, 5 and 1 choose the second.
            if (run <= bestRun) continue;
            bestRun = run;
            best = new Vector3(dc, 0, -dr);
        }
        return best;
    }

    private static void BuildCamera(MapDefinition map, List<Transform> spawns)
    {
        var camera = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => { c.FieldOfView = 65f; c.FarClipPlane = 80f; });
        // Until the local player's camera takes over: a few steps into the room from the first spawn
        // point, looking back at whoever stands there.
        if (spawns.Count > 0)
        {
            var spawn = spawns[0];
            // With 2.5 m cells this is 4 m in front of the spawn point at a height of 1.9 m. A map
            // without spawn points leaves the camera at its default place.
            camera.Transform.Position = spawn.Position + spawn.Forward * (map.CellSize * 1.6f) + new Vector3(0, 1.9f, 0);
            camera.Transform.LookAt(spawn.Position + new Vector3(0, 1.1f, 0));
        }
        var torch = new GameObject("Torch");
        // As a child of the camera, the torch follows it, a little to the side and below the view.
        torch.Transform.SetParent(camera.Transform, false);
        torch.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0.2f);
        torch.AddComponent<Light>(l => { l.Color = new Color(0.7f, 0.8f, 1f); l.Intensity = 1.8f; l.Range = 8f; });
    }

    private static LeaveZone BuildExit(MapDefinition map, Vector3 at, int index)
    {
        // The trigger covers 90 percent of the cell, 2.25 m of 2.5 m, so it keeps clear of the
        // neighbouring cells.
        var size = new Vector3(map.CellSize * 0.9f, 2.4f, map.CellSize * 0.9f);
        var go = new GameObject("Exit" + index);
        go.Transform.Position = at;
        go.AddComponent<NetworkObject>();
        var zone = go.AddComponent<LeaveZone>();
        // Raised by half its height, because the object's origin is on the floor.
        // ExitBuilder.Dress gets the same size and assumes this placing.
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); c.IsTrigger = true; });
        Match.ExitBuilder.Dress(go, size);
        return zone;
    }
}
