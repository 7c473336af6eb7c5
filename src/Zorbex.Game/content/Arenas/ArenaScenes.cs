using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Arenas;

/// <summary>
/// The arenas built in code: ground on the two ground layers, cover, scenery culled by distance,
/// six assault and six skirmish spawn points per team, two capture bases, bot waypoints, the scene
/// object with its pools, and the camera rig with the arena's light, gravity and fog.
/// </summary>
public static class ArenaScenes
{
    public const string WaypointTag = "waypoint";
    public const string SpawnPointTag = "spawnpoint";

    public static readonly ArenaStyle Dunes = new("Dunes",
        new Color(0.62f, 0.52f, 0.36f), new Color(0.45f, 0.47f, 0.5f), new Color(0.7f, 0.6f, 0.45f), new Color(0.55f, 0.42f, 0.3f),
        new Color(0.78f, 0.7f, 0.58f), new Color(1f, 0.93f, 0.8f), 45f, -30f, 70f, 330f, 11);

    public static readonly ArenaStyle Foundry = new("Foundry",
        new Color(0.3f, 0.31f, 0.33f), new Color(0.42f, 0.44f, 0.48f), new Color(0.55f, 0.35f, 0.2f), new Color(0.28f, 0.25f, 0.24f),
        new Color(0.35f, 0.3f, 0.3f), new Color(1f, 0.8f, 0.6f), 55f, 30f, 45f, 260f, 23);

    public static readonly ArenaStyle Glacier = new("Glacier",
        new Color(0.82f, 0.86f, 0.9f), new Color(0.5f, 0.56f, 0.65f), new Color(0.6f, 0.7f, 0.8f), new Color(0.7f, 0.78f, 0.86f),
        new Color(0.7f, 0.78f, 0.88f), new Color(0.95f, 0.97f, 1f), 40f, -20f, 55f, 300f, 37);

    public static readonly ArenaStyle[] Styles = [Dunes, Foundry, Glacier];

    /// <summary>
    /// The bots' walkable grid: the ground inside the fence at 1 m cells, for the widest robot. Cover
    /// and walls block it; robots, wrecks, shields and triggers do not.
    /// </summary>
    public static NavMeshBuildSettings navSettings => new()
    {
        Min = new Vector3(-150f, -5f, -150f),
        Max = new Vector3(150f, 30f, 150f),
        CellSize = 1f,
        AgentRadius = 1f,
        AgentHeight = 3f,
        GroundMask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround),
        ObstacleMask = (1 << LayerMask.Default) | (1 << GameLayers.InvisibleObject) | (1 << GameLayers.SceneryNear) | (1 << GameLayers.SceneryFar),
    };

    /// <summary>The arena scene of each "stage" value, 0 to 9.</summary>
    public static readonly string[] StageScenes =
    [
        "GameScene1_V3", "GameScene2_V2", "GameScene3_V2", "GameScene4", "GameScene5_V3",
        "GameScene6", "GameScene7_V2", "GameScene7", "GameScene8", "GameScene5_V2",
    ];

    /// <summary>The builder of an arena scene by its name; the stages share the three looks in turn.</summary>
    public static Action builderFor(string sceneName)
    {
        var i = Array.IndexOf(StageScenes, sceneName);
        var style = Styles[(i < 0 ? 0 : i) % Styles.Length];
        return () => build(style);
    }

    /// <summary>Registers the capture base models (the camera rig creates them when the arena loads).</summary>
    public static void registerContent() => BaseStations.registerContent();

    private static GameObject box(string name, Vector3 pos, Vector3 size, Material mat, int layer, float yaw = 0f)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, mat);
        go.Layer = layer;
        go.Transform.Position = pos;
        go.Transform.LocalScale = size;
        go.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        return go;
    }

    /// <summary>The side, in metres, of the squares of the ground whose cover draws as one.</summary>
    private const float StandingChunk = 100f;

    private static void stand(List<MeshRenderer> standing, string name, Vector3 pos, Vector3 size, Material mat, int layer, float yaw = 0f)
    {
        var go = box(name, pos, size, mat, layer, yaw);
        standing.Add(go.GetComponent<MeshRenderer>()!);
    }

    /// <summary>Builds the arena of <paramref name="style"/> in the current runtime.</summary>
    /// <param name="traffic">Cars on the arena's roads, where it has them (the firing range goes without).</param>
    public static void build(ArenaStyle style, bool traffic = true)
    {
        registerContent();
        var rnd = new Random(style.seed);
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = style.sky;
        RenderSettings.FogStartDistance = style.fogStart;
        RenderSettings.FogEndDistance = style.fogEnd;
        RenderSettings.AmbientLight = new Color(style.sky.R * 0.45f, style.sky.G * 0.45f, style.sky.B * 0.5f);

        var sunObj = new GameObject("Sun");
        sunObj.Transform.Rotation = Mathx.Euler(style.sunPitch, style.sunYaw, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = style.sun;

        var groundMat = new Material { Name = style.name + "Ground", Color = style.ground };
        var metalMat = new Material { Name = style.name + "Metal", Color = style.metal };
        var coverMat = new Material { Name = style.name + "Cover", Color = style.cover };
        var sceneryMat = new Material { Name = style.name + "Scenery", Color = style.scenery };

        box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(320f, 1f, 320f), groundMat, GameLayers.Ground);
        // Metal decks around both bases and across the middle.
        box("DeckA", new Vector3(0f, 0.05f, -70f), new Vector3(36f, 0.2f, 24f), metalMat, GameLayers.MetalGround);
        box("DeckB", new Vector3(0f, 0.05f, 70f), new Vector3(36f, 0.2f, 24f), metalMat, GameLayers.MetalGround);
        box("DeckMid", new Vector3(0f, 0.05f, 0f), new Vector3(14f, 0.2f, 60f), metalMat, GameLayers.MetalGround);

        // Walls fence the arena; cover blocks shots and the camera. Both stand still: they draw merged.
        var walls = new List<MeshRenderer>();
        var standing = new List<MeshRenderer>();
        const float half = 150f;
        for (var side = 0; side < 4; side++)
        {
            var along = side < 2;
            var sign = side % 2 == 0 ? -1f : 1f;
            stand(walls, "Wall" + side, along ? new Vector3(0f, 4f, sign * half) : new Vector3(sign * half, 4f, 0f),
                along ? new Vector3(2 * half, 8f, 2f) : new Vector3(2f, 8f, 2 * half), sceneryMat, LayerMask.Default);
        }
        for (var i = 0; i < 28; i++)
        {
            var x = (float)(rnd.NextDouble() * 220 - 110);
            var z = (float)(rnd.NextDouble() * 140 - 70);
            // Keep the middle lane and the ground in front of team A's base open.
            if (MathF.Abs(x) < 10f && MathF.Abs(z) < 35f) x += 20f;
            if (MathF.Abs(x) < 25f && z < -25f) z += 50f;
            var size = new Vector3(3f + (float)rnd.NextDouble() * 6f, 2f + (float)rnd.NextDouble() * 4f, 2f + (float)rnd.NextDouble() * 4f);
            // Large cover stops the camera; the small blocks are scenery culled within 150 m.
            var big = i % 3 == 0;
            stand(standing, "Cover" + i, new Vector3(x, size.Y / 2f, z), size, coverMat, big ? LayerMask.Default : GameLayers.SceneryNear, (float)rnd.NextDouble() * 90f);
        }
        // The fence is one chunk (its walls are kept at any distance); cover is merged by squares of the ground.
        var drawn = Runtime.Current.GetSystem<RenderWorld>();
        drawn.MergeScenery(walls, 4f * half);
        drawn.MergeScenery(standing, StandingChunk);
        // The far towers are only decoration: the lowest environment quality goes without them.
        var farScenery = new GameObject("FarScenery");
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.Tau / 12f;
            var h = 20f + (float)rnd.NextDouble() * 25f;
            var tower = Primitives.Create(PrimitiveType.Cylinder, "Tower" + i, sceneryMat);
            tower.Layer = GameLayers.SceneryFar;
            tower.Transform.Position = new Vector3(MathF.Cos(angle) * 190f, h / 2f, MathF.Sin(angle) * 190f);
            tower.Transform.LocalScale = new Vector3(14f, h / 2f, 14f);
            tower.Transform.SetParent(farScenery.Transform, true);
        }
        farScenery.AddComponent<Zorbex.Game.Core.FxQuailtyEffectDisabler>();

        var killer = new GameObject("KillerArea") { Tag = "killerarea" };
        var killBox = killer.AddComponent<BoxCollider>();
        killBox.IsTrigger = true;
        killBox.Size = new Vector3(400f, 4f, 400f);
        killer.Transform.Position = new Vector3(0f, -40f, 0f);

        // Spawn points: assault behind each base, skirmish spread on each half, all facing the middle.
        var teamA = spawnSet("SpawnA", new Vector3(0f, 0.5f, -120f), 0f, 11f);
        var teamB = spawnSet("SpawnB", new Vector3(0f, 0.5f, 120f), 180f, 11f);
        var teamADm = spawnSet("SpawnA_dm", new Vector3(-60f, 0.5f, -95f), 30f, 12f);
        var teamBDm = spawnSet("SpawnB_dm", new Vector3(60f, 0.5f, 95f), 210f, 12f);

        var sceneObj = new GameObject("SceneControl") { Tag = SceneControlObject.TagName };
        var sc = sceneObj.AddComponent<SceneControlObject>();
        sc.energyTracePool = new GameObject("EnergyTracePool").Transform;
        sc.energyTracePool.SetParent(sceneObj.Transform, false);
        sc.rocketTracePool = new GameObject("RocketTracePool").Transform;
        sc.rocketTracePool.SetParent(sceneObj.Transform, false);
        Guns.TracePools.attach(sceneObj);
        sc.gravelDustColor = style.ground;
        sc.metalDustColor = style.metal;
        var dust = sceneObj.AddComponent<Battle.Arena.DustColorControl>();
        dust.gravelColor = style.ground;
        dust.metalColor = style.metal;
        dust.gravelParticleColor = style.ground with { A = 0.8f };
        dust.metalParticleColor = style.metal with { A = 0.8f };

        var rig = new GameObject("CameraRig");
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.SetParent(rig.Transform, false);
        var camera = camObj.AddComponent<Camera>();
        camera.BackgroundColor = style.sky;
        camera.FarClipPlane = 600f;
        camObj.AddComponent<AudioListener>();
        rig.Transform.Position = new Vector3(0f, 8f, -135f);
        var cc = new CameraControlSettings(sun, style, camera);
        var control = rig.AddComponent<CameraControl>();
        cc.apply(control);

        var spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        spawner.teamASpawnPoints = teamA;
        spawner.teamBSpawnPoints = teamB;
        spawner.teamASpawnPoints_dm = teamADm;
        spawner.teamBSpawnPoints_dm = teamBDm;
        spawner.cameraControl = control;
        ArenaScenery.build(style, new Random(style.seed + 1), traffic);
        // The map covers the ground inside the fence; the battle canvas's map panel reads both.
        control.mapSprite = ArenaMap.render(style.name, control.mapSizeX, control.mapSizeY);

        // Last, once every collider of the arena stands: the walkable grid is probed from them.
        NavMesh.Build(navSettings);
        ArenaWaypoints.build(style);
    }

    private static Transform[] spawnSet(string name, Vector3 centre, float yaw, float spacing)
    {
        var set = new Transform[6];
        for (var i = 0; i < 6; i++)
        {
            var p = new GameObject(name + i) { Tag = SpawnPointTag };
            var offset = Vector3.Transform(new Vector3((i - 2.5f) * spacing, 0f, (i % 2) * -spacing), Mathx.Euler(0f, yaw, 0f));
            p.Transform.Position = centre + offset;
            p.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            set[i] = p.Transform;
        }
        return set;
    }

    /// <summary>The arena's rig settings, set before the rig's start step reads them.</summary>
    private readonly record struct CameraControlSettings(Light sun, ArenaStyle style, Camera camera)
    {
        public void apply(CameraControl c)
        {
            c.sceneMainLight = sun;
            c.mainLightIntensity = 1.15f;
            c.sceenGravity = style.gravity;
            c.stationAPos = new Vector3(0f, 0f, -70f);
            c.stationBPos = new Vector3(0f, 0f, 70f);
            c.cam = camera;
            c.cameraTrans = camera.Transform;
            c.mapSizeX = 300f;
            c.mapSizeY = 300f;
            // The rig made the bases on creation, before these settings: move them to their places.
            if (c.stationA is not null) c.stationA.Transform.Position = c.stationAPos;
            if (c.stationB is not null) c.stationB.Transform.Position = c.stationBPos;
        }
    }
}
