using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    /// <summary>Where the paint-job textures are loaded from.</summary>
    public static IPaintTextureSource paintTextures = PaintTextureCatalog.shared;

    /// <summary>The body materials the paint job chooses from.</summary>
    public static RobotMaterials robotMaterials = RobotMaterials.shared;

    /// <summary>The player's robot shading level (0, 1 or 2).</summary>
    public static Func<int> paintShadingLevel = () => GLUtils.instance?.gamePrefs?.robotShadingQualityLevel ?? FxQualityControl.robotShadingQualityLevel;

    // The part each body renderer had by its own material, kept because the paint job swaps that
    // material for a shared one whose name no longer tells. Lists, as copies of a robot get their own; a body brought
    // back keeps them, as its renderers are its own still.
    [KeptOnReuse] private readonly List<Renderer> _paintedRenderers = new();
    [KeptOnReuse] private readonly List<string> _paintedParts = new();

    /// <summary>
    /// Applies paint job <paramref name="skinId"/> to every active body renderer: the material of the
    /// shading level, then the job's textures, loaded one renderer at a time without waiting.
    /// </summary>
    public void loadTextures(int skinId)
    {
        var level = paintShadingLevel();
        // A part a reuse let go (added to the body after it was made) is painted no more.
        for (var i = _paintedRenderers.Count - 1; i >= 0; i--)
        {
            if (!_paintedRenderers[i].IsDestroyed || _paintedRenderers[i].IsKept) continue;
            _paintedRenderers.RemoveAt(i);
            _paintedParts.RemoveAt(i);
        }
        foreach (var r in robotRenderers)
        {
            if (!r.GameObject.ActiveSelf || r.GameObject.Name == VisorPart) continue;
            var known = _paintedRenderers.IndexOf(r);
            string part;
            if (known >= 0)
            {
                part = _paintedParts[known];
            }
            else
            {
                part = PaintJobAddresses.partOf(r.SharedMaterial.Name);
                _paintedRenderers.Add(r);
                _paintedParts.Add(part);
            }
            if (robotMaterials.forRobot(robotTable, level) is { } material) r.SharedMaterial = material;
            if (loadedPaint(robotTable.ResName, skinId, part) is { } loaded) RobotPaint.applyTextures(r, loaded.Color, loaded.Emission, loaded.Normal);
            else _ = loadTexture(r, robotTable.ResName, skinId, part);
        }
    }

    /// <summary>
    /// Before the battle, for a body kept ahead that never lived: its renderers gathered and painted as a bot's first
    /// life paints them (paint job 0), so that its lists and its renderers' value blocks have their room, and the
    /// paint job's textures are loaded and remembered before the first robot of the design comes back.
    /// </summary>
    public void readyAhead(SpareShots? keptShots)
    {
        collectRobotRenderers();
        _paintedRenderers.EnsureCapacity(robotRenderers.Count);
        _paintedParts.EnsureCapacity(robotRenderers.Count);
        // What its guns hand it as they are mounted: four guns of up to eight renderers and a few effects each.
        gunRenderers.EnsureCapacity(32);
        gunFxObjects.EnsureCapacity(8);
        bpGunTableList.EnsureCapacity(4);
        makeRoomForWhatHangs();
        GetComponent<NetworkViewComponent>()?.PrepareView();
        loadTextures(0);
        findShieldAbilityPrefab();
        makeRoomForRaidGlow();
        if (robotTable.abilities is { } abilities && Array.IndexOf(abilities, RobotTable.RobotAbilityType.STEALTH) >= 0) makeRoomForStealth();
        // The power-ups' looks on its guns' effects too.
        PowerUps.PowerUpLook.makeRoom(gunFxObjects);
    }

    // The raid glow's value on each renderer's own block, so that the block has room for it when the glow first shows:
    // the body's reuse empties the blocks and keeps their room. Kept ahead, and for a raider built anew at its spawn.
    private void makeRoomForRaidGlow()
    {
        var block = _raidBlock ??= new MaterialPropertyBlock();
        // It carries each renderer's values through, its paint job's textures too, which come a frame after the body's
        // readying: room for them now.
        block.EnsureRoom(8);
        foreach (var r in robotRenderers)
        {
            r.GetPropertyBlock(block);
            block.SetFloat("_EffectIntensity", 0f);
            r.SetPropertyBlock(block);
        }
    }

    /// <summary>
    /// One renderer's textures: colour and normal map together, then paint job 0's emission map when
    /// there is one. A missing normal map falls back to paint job 0's; a colour map that fails leaves
    /// the renderer's as it was.
    /// </summary>
    public async Task loadTexture(Renderer renderer, string resName, int skinId, string name)
    {
        try
        {
            var source = paintTextures;
            var normalAddress = PaintJobAddresses.normalMap(resName, skinId, name);
            if (!source.hasLocation(normalAddress)) normalAddress = PaintJobAddresses.defaultNormalMap(resName, name);
            var colorAddress = PaintJobAddresses.colorMap(resName, skinId, name);
            var colorLoad = loadOrNull(source, colorAddress);
            var normalLoad = loadOrNull(source, normalAddress);
            await Task.WhenAll(colorLoad, normalLoad);
            var color = await colorLoad;
            var normal = await normalLoad;

            Texture2D? emission = null;
            var emissionAddress = PaintJobAddresses.emissionMap(resName, name);
            if (source.hasLocation(emissionAddress)) emission = await loadOrNull(source, emissionAddress);
            if (normal is null) normal = await loadOrNull(source, PaintJobAddresses.defaultNormalMap(resName, name));

            // A job without a colour map of its own is remembered too; a colour map that failed to load is asked for again.
            if (color is not null || !source.hasLocation(colorAddress)) rememberPaint(resName, skinId, name, (color, emission, normal));
            // The loads may finish on another thread (a caller without the game's context): the renderer
            // is only ever touched on the game thread.
            if (Zorbex.Engine.Core.GameThread.IsGameThread) RobotPaint.applyTextures(renderer, color, emission, normal);
            else Zorbex.Engine.Core.GameThread.Post(() => RobotPaint.applyTextures(renderer, color, emission, normal));
        }
        catch (Exception e)
        {
            CsDebug.LogException(e);
        }
    }


    // The textures each part of a paint job took once loaded, by robot, job and part, from the source they came
    // from: a robot coming back in a paint job it had applies them at once, without loading them again.
    private static readonly Dictionary<(string ResName, int Skin, string Part), (Texture2D? Color, Texture2D? Emission, Texture2D? Normal)> s_loadedPaint = new();
    private static IPaintTextureSource? s_loadedPaintFrom;

    private static (Texture2D? Color, Texture2D? Emission, Texture2D? Normal)? loadedPaint(string resName, int skinId, string part)
    {
        lock (s_loadedPaint)
        {
            if (!ReferenceEquals(s_loadedPaintFrom, paintTextures)) return null;
            return s_loadedPaint.TryGetValue((resName, skinId, part), out var loaded) ? loaded : null;
        }
    }

    private static void rememberPaint(string resName, int skinId, string part, (Texture2D?, Texture2D?, Texture2D?) textures)
    {
        lock (s_loadedPaint)
        {
            if (!ReferenceEquals(s_loadedPaintFrom, paintTextures))
            {
                s_loadedPaint.Clear();
                s_loadedPaintFrom = paintTextures;
            }
            s_loadedPaint[(resName, skinId, part)] = textures;
        }
    }

    // A load that fails counts as not loaded, so the other texture of the pair still goes on.
    private static async Task<Texture2D?> loadOrNull(IPaintTextureSource source, string address)
    {
        try
        {
            return await source.loadTexture(address);
        }
        catch (Exception e)
        {
            CsDebug.LogWarning("[ZORBEX] PlayerControl: the texture \"" + address + "\" did not load: " + e.Message);
            return null;
        }
    }

}
