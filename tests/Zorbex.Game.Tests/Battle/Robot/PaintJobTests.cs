/*
 * Checks how a robot's renderers get their material and paint textures: which addresses a paint
 * job uses, which material a shading level picks, and what happens when a texture is absent, late
 * or fails to load. The painting tests build a robot whose Init starts the loads, then read the
 * results from each renderer's property block. PlayerControl takes its texture source, materials
 * and shading level from static members, so the constructor swaps in a fake source, fresh
 * materials and a settable level, and Dispose restores them. The last two tests replace the fake
 * with a real PaintTextureCatalog, whose textures arrive in later frames.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>Paint textures by address as a test lays them out; a null texture is listed but fails to load.</summary>
internal sealed class FakePaintTextures : IPaintTextureSource
{
    /// <summary>
    /// The keys are the listed addresses. A null value gives a location that exists but loads
    /// nothing, which is a different case from an address that is not here at all.
    /// </summary>
    public readonly Dictionary<string, Texture2D?> textures = new();
    public readonly HashSet<string> throwing = new();
    /// <summary>
    /// Holds the requested addresses in order, including those that then fail, so a test can also
    /// prove that something was not asked for.
    /// </summary>
    public readonly List<string> loads = new();
    /// <summary>
    /// While set and not completed, it holds back the loads after they are recorded. When null, a
    /// load completes before the call returns, so painting is finished by the time Init is.
    /// </summary>
    public TaskCompletionSource? gate;

    public Texture2D add(string address)
    {
        // The mipmap levels start away from zero so that a test can see painting set both to 0.
        var t = new Texture2D(2, 2) { Name = address, MinimumMipmapLevel = 3, RequestedMipmapLevel = 2 };
        textures[address] = t;
        return t;
    }

    /// <summary>
    /// Throwing addresses count as listed too; otherwise a caller that checks first would skip the
    /// load and its failure would go untested.
    /// </summary>
    public bool hasLocation(string address) => textures.ContainsKey(address) || throwing.Contains(address);

    public async Task<Texture2D?> loadTexture(string address)
    {
        loads.Add(address);
        if (gate is not null) await gate.Task;
        // In an async method this reaches the caller as a faulted task, at its await.
        if (throwing.Contains(address)) throw new IOException("broken " + address);
        return textures.GetValueOrDefault(address);
    }
}

public class PaintJobTests : IDisposable
{
    /// <summary>
    /// Must match the resource name of RobotFixture.Row(), since painting builds its addresses from
    /// that row and would otherwise miss the textures added here.
    /// </summary>
    private const string Base = "Assets/Models/Robots/Prefabs/robotTextures/testbot";
    private readonly IPaintTextureSource _source = PlayerControl.paintTextures;
    private readonly RobotMaterials _materials = PlayerControl.robotMaterials;
    private readonly Func<int> _level = PlayerControl.paintShadingLevel;
    private readonly FakePaintTextures _fake = new();
    /// <summary>
    /// Level 2 is what makes the painted parts below end up with robotLitMat2.
    /// </summary>
    private int _shading = 2;

    public PaintJobTests()
    {
        PlayerControl.paintTextures = _fake;
        PlayerControl.robotMaterials = new RobotMaterials();
        PlayerControl.paintShadingLevel = () => _shading;
    }

    public void Dispose()
    {
        PlayerControl.paintTextures = _source;
        PlayerControl.robotMaterials = _materials;
        PlayerControl.paintShadingLevel = _level;
    }

    /// <summary>
    /// The material's name, not the object's, decides which paint part the renderer belongs to; see
    /// the partOf table below.
    /// </summary>
    private static Renderer part(GameObject root, string name, string material)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name, new Material { Name = material }, collider: false);
        go.Transform.SetParent(root.Transform, false);
        return go.GetComponent<Renderer>()!;
    }

    /// <summary>A robot with a leg, a torso and a shield plate, painted by its spawn record.</summary>
    private static (PlayerControl pc, Renderer leg, Renderer up, Renderer shield) robot(int skinId, bool humanoid = false, Action<GameObject>? more = null)
    {
        var root = new GameObject("robot");
        var pc = root.AddComponent<PlayerControl>();
        pc.robotTable = RobotFixture.Row();
        pc.robotTable.isHumanoid = humanoid;
        var leg = part(root, "robotLegL", "robotLegL");
        var up = part(root, "robotTorso", "robotTorso");
        var shield = part(root, "shieldPlate", "robotShield");
        // Runs before Init, because Init does the painting: renderers added, hidden or given a
        // block here are seen by it.
        more?.Invoke(root);
        pc.Init(new SpawnedRobotTable { sId = skinId });
        return (pc, leg, up, shield);
    }

    /// <summary>Runs <paramref name="work"/> inside a frame, where the robots are set up and their loads continue.</summary>
    private static T inFrame<T>(RobotFixture f, Func<T> work)
    {
        T result = default!;
        // Post only queues the work. The Step below runs it, so result is still the default until
        // then.
        GameThread.Post(() => result = work());
        f.Host.Step();
        return result;
    }

    /// <summary>
    /// Reads the texture set on the renderer's own property block, not on its shared material; null
    /// means that painting wrote none and none was there before.
    /// </summary>
    private static Texture2D? map(Renderer r, string name)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetTexture(name);
    }

    /// <summary>
    /// Colour and normal maps come from the job's own folder, while the fallback normal and the
    /// emission map come from pj0 whatever the job. For job 0 the normal map and its fallback are
    /// therefore the same address.
    /// </summary>
    [Theory]
    [InlineData("wasp", 3, "leg", "wasp/pj3/legA2.psd", "wasp/pj3/legN.png", "wasp/pj0/legN.png", "wasp/pj0/legE.png")]
    [InlineData("raider", 0, "up", "raider/pj0/upA2.psd", "raider/pj0/upN.png", "raider/pj0/upN.png", "raider/pj0/upE.png")]
    [InlineData("plated", 12, "shield", "plated/pj12/shieldA2.psd", "plated/pj12/shieldN.png", "plated/pj0/shieldN.png", "plated/pj0/shieldE.png")]
    public void AddressesOfAPaintJob(string resName, int skinId, string part, string color, string normal, string fallback, string emission)
    {
        const string folder = "Assets/Models/Robots/Prefabs/robotTextures/";
        Assert.Equal(folder + color, PaintJobAddresses.colorMap(resName, skinId, part));
        Assert.Equal(folder + normal, PaintJobAddresses.normalMap(resName, skinId, part));
        Assert.Equal(folder + fallback, PaintJobAddresses.defaultNormalMap(resName, part));
        Assert.Equal(folder + emission, PaintJobAddresses.emissionMap(resName, part));
    }

    /// <summary>
    /// The search is case-sensitive: "Leg" is tried first, then "Shield", and whatever has neither
    /// is "up", the empty name included.
    /// </summary>
    [Theory]
    [InlineData("robotLegL", "leg")]
    [InlineData("ShieldLegMat", "leg")]   // both: the leg wins
    [InlineData("bodyShield", "shield")]
    [InlineData("robotTorso", "up")]
    [InlineData("legplate", "up")]        // names are matched as written
    [InlineData("", "up")]
    public void PartOfARendererByItsMaterialName(string material, string part) =>
        Assert.Equal(part, PaintJobAddresses.partOf(material));

    /// <summary>
    /// Level 0 takes the plain material and levels 1 and 2 the HD one; other levels give null. A
    /// robot's own material wins over the shared ones, and a name that is not in the set counts as
    /// having none. Among the shared ones, a humanoid gets the Emit variant.
    /// </summary>
    [Theory]
    [InlineData("own", "ownHd", false, 0, "own")]
    [InlineData("own", "ownHd", false, 1, "ownHd")]
    [InlineData("own", "ownHd", true, 2, "ownHd")]
    [InlineData("own", "ownHd", false, 3, null)]
    [InlineData("own", "", false, 2, "own")]             // no HD material of its own: its plain one
    [InlineData("missing", "", true, 0, "robotSimpleLitEmitMat")]
    [InlineData("", "", true, 0, "robotSimpleLitEmitMat")]
    [InlineData("", "", false, 0, "robotSimpleLitMat")]
    [InlineData("", "", true, 1, "robotLitEmitMat1")]
    [InlineData("", "", false, 1, "robotLitMat1")]
    [InlineData("", "", true, 2, "robotLitEmitMat2")]
    [InlineData("", "", false, 2, "robotLitMat2")]
    [InlineData("", "", false, -1, null)]
    public void MaterialByShadingLevel(string custom, string customHd, bool humanoid, int level, string? expected)
    {
        var set = new RobotMaterials();
        set.custom["own"] = new Material { Name = "own" };
        set.custom["ownHd"] = new Material { Name = "ownHd" };
        var row = new RobotTable { customRobotMat = custom, customRobotHdMat = customHd, isHumanoid = humanoid };
        Assert.Equal(expected, set.forRobot(row, level)?.Name);
    }

    [Fact]
    public void APaintJobWithoutItsOwnNormalMapUsesPaintJobZerosAndItsOwnColours()
    {
        using var f = new RobotFixture();
        var legColor = _fake.add(Base + "/pj3/legA2.psd");
        var upColor = _fake.add(Base + "/pj3/upA2.psd");
        var legNormal = _fake.add(Base + "/pj0/legN.png");
        _fake.add(Base + "/pj0/upN.png");
        var upEmission = _fake.add(Base + "/pj0/upE.png");
        // A decoy: job 0's colour is available, but job 3 must not pick it up.
        _fake.add(Base + "/pj0/legA2.psd");

        var (_, leg, up, _) = robot(3);

        Assert.Same(legColor, map(leg, "_BaseMap"));
        Assert.Same(legNormal, map(leg, "_BumpMap"));
        // No pj0/legE.png was added, so the leg has no emission map while the torso does.
        Assert.Null(map(leg, "_EmissionMap"));
        Assert.Same(upColor, map(up, "_BaseMap"));
        Assert.Same(upEmission, map(up, "_EmissionMap"));
        Assert.Equal("robotLitMat2", leg.SharedMaterial.Name);
        // The job's own normal map is not listed, so painting must go to the fallback without
        // requesting it.
        Assert.DoesNotContain(Base + "/pj3/legN.png", _fake.loads);
        Assert.All(new[] { legColor, legNormal, upEmission }, t => Assert.Equal((0, 0), (t.MinimumMipmapLevel, t.RequestedMipmapLevel)));
    }

    [Fact]
    public void AnInactiveRendererKeepsItsMaterialAndGetsNoTextures()
    {
        using var f = new RobotFixture();
        _fake.add(Base + "/pj1/upA2.psd");
        Renderer? hidden = null;
        robot(1, more: root =>
        {
            hidden = part(root, "robotArmorUp", "robotArmorUp");
            hidden.GameObject.SetActive(false);
        });
        Assert.Equal("robotArmorUp", hidden!.SharedMaterial.Name);
        Assert.False(hidden.HasPropertyBlock);
        // One colour request for each of the leg, torso and shield, and none for the hidden part.
        // Only the torso's colour is listed here, so colour maps are requested without a listing,
        // unlike the normal map.
        Assert.Equal(3, _fake.loads.Count(a => a.EndsWith("A2.psd", StringComparison.Ordinal)));
    }

    [Fact]
    public void FailedLoadsLeaveTheColourAsItWasAndFallBackForTheNormalMap()
    {
        using var f = new RobotFixture();
        var before = new Texture2D(1, 1);
        _fake.textures[Base + "/pj2/legA2.psd"] = null;       // listed, but the load fails
        // A normal map that is listed but loads as null must lead to the pj0 one, just as an
        // unlisted one does.
        _fake.textures[Base + "/pj2/legN.png"] = null;
        var fallback = _fake.add(Base + "/pj0/legN.png");
        // The throw must stop neither the torso's normal map nor the shield's colour, which are
        // checked below.
        _fake.throwing.Add(Base + "/pj2/upA2.psd");           // the load throws
        var upNormal = _fake.add(Base + "/pj0/upN.png");
        var shieldColor = _fake.add(Base + "/pj2/shieldA2.psd");

        var (_, leg, up, shield) = robot(2, more: root =>
        {
            // Gives the leg a colour before Init, so that keeping it can be told apart from
            // clearing it.
            var r = root.Transform.Find("robotLegL")!.GameObject.GetComponent<Renderer>()!;
            var block = new MaterialPropertyBlock();
            block.SetTexture("_BaseMap", before);
            r.SetPropertyBlock(block);
        });

        Assert.Same(before, map(leg, "_BaseMap"));
        Assert.Same(fallback, map(leg, "_BumpMap"));
        Assert.Null(map(up, "_BaseMap"));
        Assert.Same(upNormal, map(up, "_BumpMap"));
        Assert.Same(shieldColor, map(shield, "_BaseMap"));
        // Neither the job's normal map nor the pj0 one exists for the shield, so nothing is set.
        Assert.Null(map(shield, "_BumpMap"));
    }

    [Fact]
    public void WhatIsSetOnTheBlockDuringTheLoadsIsKept()
    {
        using var f = new RobotFixture();
        var color = _fake.add(Base + "/pj0/upA2.psd");
        _fake.gate = new TaskCompletionSource();
        // Init has returned here while its loads still wait at the gate, which leaves room to
        // change the block in between.
        var up = inFrame(f, () => robot(0)).up;
        Assert.Null(map(up, "_BaseMap"));

        var block = new MaterialPropertyBlock();
        up.GetPropertyBlock(block);
        // Stands for another writer of the same block. Painting has to read the block again when
        // its textures arrive; writing back a copy taken before the loads would lose this value.
        block.SetFloat("_EffectIntensity", 0.5f);
        up.SetPropertyBlock(block);
        _fake.gate.SetResult();
        // Gives the waiting loads frames in which to continue and write the block.
        f.Host.RunFrames(2);

        up.GetPropertyBlock(block);
        Assert.Same(color, block.GetTexture("_BaseMap"));
        Assert.True(block.TryGetFloat("_EffectIntensity", out var v) && v == 0.5f);
    }

    [Fact]
    public void PaintingAgainKeepsEachRenderersPart()
    {
        using var f = new RobotFixture();
        var legColor = _fake.add(Base + "/pj1/legA2.psd");
        var (pc, leg, _, _) = robot(0);
        // The first painting has replaced the material, and robotLitMat2 contains neither "Leg"
        // nor "Shield". Working the part out again from the name would give "up", so the second
        // painting must use the part remembered from the first.
        Assert.Equal("robotLitMat2", leg.SharedMaterial.Name);
        pc.loadTextures(1);
        Assert.Same(legColor, map(leg, "_BaseMap"));
    }

    [Fact]
    public void TheDrawnTexturesLoadOnTheNextFrameWithTheFallbacksInPlace()
    {
        using var f = new RobotFixture();
        var catalog = new PaintTextureCatalog();
        var row = RobotFixture.Row();
        RobotModelBuilder.registerPaintTextures(row, catalog);
        // Each of the four jobs has its own colours, but only jobs 0 and 1 have their own normal
        // maps, and only the torso part has an emission map.
        foreach (var job in new[] { 0, 1, 2, 3 })
            foreach (var p in new[] { "leg", "shield", "up" })
            {
                Assert.True(catalog.hasLocation(PaintJobAddresses.colorMap(row.ResName, job, p)));
                Assert.Equal(job <= 1, catalog.hasLocation(PaintJobAddresses.normalMap(row.ResName, job, p)));
                Assert.Equal(p == "up", catalog.hasLocation(PaintJobAddresses.emissionMap(row.ResName, p)));
            }
        Assert.False(catalog.hasLocation(PaintJobAddresses.colorMap(row.ResName, 4, "up")));

        PlayerControl.paintTextures = catalog;
        // Job 3 is used because it has no normal map of its own, so the check below also covers
        // the fallback to pj0.
        var (_, leg, up, _) = inFrame(f, () => robot(3));
        // The frame that ran Init is over, yet the catalog has not delivered; the textures appear
        // in the frames run next.
        Assert.Null(map(leg, "_BaseMap"));
        f.Host.RunFrames(3);
        var color = map(leg, "_BaseMap");
        Assert.Equal(PaintJobAddresses.colorMap(row.ResName, 3, "leg"), color?.Name);
        Assert.Equal(PaintJobAddresses.defaultNormalMap(row.ResName, "leg"), map(leg, "_BumpMap")?.Name);
        Assert.Equal(PaintJobAddresses.emissionMap(row.ResName, "up"), map(up, "_EmissionMap")?.Name);
        // Different jobs look different.
        var job0 = RobotModelBuilder.drawColorMap(row.id, 0, "leg");
        Assert.NotEqual(job0.Pixels, color!.Pixels);
    }
    [Theory]
    [InlineData("sprinter", "robotLegL", "leg")]
    [InlineData("wasp", "robotTorso", "up")]
    public void TheBattleModelWearsThePaintJobOfItsSpawnRecord(string resName, string partName, string part)
    {
        using var f = new RobotFixture();
        // Set before the model is created, because Init starts loading from whichever source is in
        // place.
        PlayerControl.paintTextures = PaintTextureCatalog.shared;
        RobotContent.registerAll();
        var row = RobotModelBuilder.designRows().First(r => r.ResName == resName);
        var go = inFrame(f, () =>
        {
            var robot = Zorbex.Engine.Content.Instantiate(row.ModelAddress, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
            robot.GetComponent<Zorbex.Services.Rooms.NetworkViewComponent>()!.ViewId = 9901;
            // Job 1 has its own normal map, so the bump map expected below is the job's and not
            // the pj0 fallback.
            robot.GetComponent<PlayerControl>()!.Init(new SpawnedRobotTable { rI = row.id, sId = 1 });
            return robot;
        });
        f.Host.RunFrames(3);
        var body = go.Transform.FindDeep(partName)!.GameObject.GetComponent<Renderer>()!;
        Assert.Equal(PaintJobAddresses.colorMap(resName, 1, part), map(body, "_BaseMap")?.Name);
        Assert.Equal(PaintJobAddresses.normalMap(resName, 1, part), map(body, "_BumpMap")?.Name);
        Assert.Equal("robotLitMat2", body.SharedMaterial.Name);
        // Tyres keep their own dark look.
        Assert.All(go.GetComponentsInChildren<Renderer>(true).Where(r => r.GameObject.Name.StartsWith("tyre", StringComparison.Ordinal)),
            r => Assert.False(r.HasPropertyBlock));
    }
}
