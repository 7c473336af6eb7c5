/*
 * Snapshots the game assembly's static fields by reflection and later writes the snapshot back.
 * The first capture walks the non-generic types, skips constants and the ProcessWide entries, and
 * stores each field's value plus a copy of its elements when it is a collection that can be
 * refilled. Each reset then restores the reference first and the contents second, and ends by
 * registering the layer names. The snapshot is taken once and shared by all later resets, so
 * capture has to run before any game code changes a static.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Core;

/// <summary>
/// Puts every mutable static of the game back to what it held when it was first captured, so each
/// test can begin from a fresh run. A collection or array a static holds gets its first contents
/// back. The statics in <see cref="ProcessWide"/> are kept for the whole process on purpose.
/// </summary>
internal static class GameStaticState
{
    /// <summary>Statics deliberately kept across resets, each with the reason.</summary>
    public static readonly IReadOnlyDictionary<string, string> ProcessWide = new Dictionary<string, string>
    {
        ["DemoScenes.<Table>k__BackingField"] = "the fixed table of demo scene names and builders; a read-only list nothing writes",
        ["CardCounts.instance"] = "a stateless adapter over the card managers",
        ["RobotCardsManager.s_bases"] = "the built-in blueprint bases; a constant table nothing writes",
        ["GunCardsManager.s_bases"] = "the built-in blueprint bases; a constant table nothing writes",
        ["RobotCardsManager.s_cards"] = "the blueprint arithmetic with its fixed prefixes and bases; it holds no state",
        ["GunCardsManager.s_cards"] = "the blueprint arithmetic with its fixed prefixes and bases; it holds no state",
        ["PowerUpCardsManager.s_cards"] = "the grant arithmetic with its fixed prefix; it holds no state",
        ["EquipCardsManager.s_cards"] = "the grant arithmetic with its fixed prefix; it holds no state",
        ["BattleWarmUp.s_gate"] = "the lock of the battle's warm-up; it holds no state",
        ["StartWarmUp.s_gate"] = "the lock of the start's warm-up; it holds no state",
        ["StartWarmUp.s_running"] = "the start's warm-up, once a process: what it compiled stays compiled",
        ["ChallengeManager.json"] = "the challenge set's reader options: a cache of how the set's classes read, the same for every run",
        ["GameContent.s_registered"] = "the scenes and content it registered stay registered in the engine, which keeps them for the process",
        ["StartSceneControl.prepareMultiplayer"] = "wired by GameContent.RegisterAll, which runs once per process, so it lasts as long as that registration",
        ["StartSceneControl.connectMultiplayer"] = "wired by GameContent.RegisterAll, which runs once per process, so it lasts as long as that registration",
        ["StartSceneControl.loadFlagSprites"] = "wired by GameContent.RegisterAll, which runs once per process, so it lasts as long as that registration",
        ["PlayerControl.stealthTexture"] = "wired by GameContent.RegisterAll, which runs once per process, so it lasts as long as that registration",
        ["AbilityContent.s_shipped"] = "the stealth texture hook as it was before GameContent.RegisterAll wired its own; kept with that registration",
        ["AbilityContent.s_stealth"] = "cache of a texture drawn in code; the same every time",
        ["ArenaDemoMatch.s_guns"] = "cache of the design rows read from the shipped assets",
        ["BattleTagsBuilder.s_arrow"] = "cache of a sprite drawn in code",
        ["BattleTagsBuilder.s_marker"] = "cache of a sprite drawn in code",
        ["FlagSprites.s_sheet"] = "cache of the flag sheet drawn in code",
        ["CreateClanControl.leagueKeys"] = "the clan form's league choices; a constant table nothing writes",
        ["CreateClanControl.typeKeys"] = "the clan form's join type choices; a constant table nothing writes",
        ["ClanEmblems.colors"] = "the ten emblem colours; a constant table nothing writes",
        ["ClanEmblems.s_inner"] = "cache of the emblem shapes drawn in code",
        ["ClanEmblems.s_outer"] = "cache of the emblem frames drawn in code",
        ["ClanEmblems.s_innerBg"] = "cache of the emblem backgrounds drawn in code",
        ["FireGunModel.s_loop"] = "cache of a generated sound",
        ["FireGunModel.s_shot"] = "cache of a generated sound",
        ["FireGunModel.s_dirt"] = "cache of a generated sound",
        ["FireGunModel.s_metal"] = "cache of a generated sound",
        ["FireGunModel.s_body"] = "a material made once; content templates share it",
        ["FireGunModel.s_barrel"] = "a material made once; content templates share it",
        ["FireGunModel.s_brass"] = "a material made once; content templates share it",
        ["GunModelKit.s_rows"] = "cache of the gun design rows read from the shipped assets",
        ["GunModelKit.EnergyBirthClip"] = "a generated sound made once; content templates share it",
        ["GunModelKit.EnergyExplosionClip"] = "a generated sound made once; content templates share it",
        ["GunModelKit.SparkClip"] = "a generated sound made once; content templates share it",
        ["GunModelKit.MissileBirthClip"] = "a generated sound made once; content templates share it",
        ["GunModelKit.RocketExplosionClip"] = "a generated sound made once; content templates share it",
        ["GunModels.s_kinds"] = "the table of gun model builders, filled once",
        ["LaserGunModel.s_hum"] = "cache of a generated sound",
        ["LightningGunModel.s_crackle"] = "cache of a generated sound",
        ["RobotModelBuilder.s_kinds"] = "the table of robot model builders, filled once",
        ["RobotModelBuilder.s_rows"] = "cache of the robot design rows read from the shipped assets",
        ["OfferBundlePromotionOfferSuggestionManager.s_tables"] = "the bundle offers and rule tables read from the shipped assets; decisions hand out copies and never write them",
        ["RobotModelBuilder.s_skins"] = "cache of the skin rows read from the shipped assets",
        ["RobotModelBuilder.s_dark"] = "a material made once; content templates share it",
        ["RobotModelBuilder.s_glow"] = "a material made once; content templates share it",
        ["RobotModelBuilder.s_blade"] = "a material made once; content templates share it",
        ["RobotModelBuilder.s_bodyLeg"] = "a material made once; content templates share it",
        ["RobotModelBuilder.s_bodyShield"] = "a material made once; content templates share it",
        ["RobotModelBuilder.s_bodyUp"] = "a material made once; content templates share it",
        ["PowerUpLook.s_textures"] = "cache of power-up textures drawn in code",
        ["RoomListeners.s_byClient"] = "each room client's one listener for its domes, held only while the client lives (a weak table)",
        ["TargetListeners.s_byRuntime"] = "each runtime's one listener for its drones' targets, held only while the runtime lives (a weak table)",
        ["PaintTextureCatalog.<shared>k__BackingField"] = "cache of paint textures drawn in code",
        ["PaintJobPictureCatalog.<shared>k__BackingField"] = "the builders of the paint-job pictures, registered by the robot screen; the pictures themselves are kept per runtime",
        ["RobotMaterials.<shared>k__BackingField"] = "cache of the robots' materials, made once",
        ["RecordSchema.s_byType"] = "cache of the record types' reflected shape",
        ["RecordSchema.s_byName"] = "cache of the record types' reflected shape",
        ["RecordSchema.s_lists"] = "cache of the record types' reflected shape",
        ["RecordSchema.s_lock"] = "the lock guarding those caches",
        ["LaserGunControl.laserHit"] = "fixed query options, never written",
        ["ArenaScenes.Dunes"] = "a fixed arena description, never written",
        ["ArenaScenes.Foundry"] = "a fixed arena description, never written",
        ["ArenaScenes.Glacier"] = "a fixed arena description, never written",
        ["MatchBytes.Limits"] = "fixed payload limits, never written",
        ["GLUtils.nfi"] = "a fixed number format, never written",
        ["GameLayers.All"] = "the fixed table of layer names, read-only",
        ["MultiConnManager.s_fallbackUsr"] = "the empty record shown while none is loaded; nothing writes to it",
    };

    /// <summary>
    /// The contents are null when the value is not a refillable collection, and then only the
    /// reference is restored. The copy is shallow: it holds the same element objects, so a change
    /// inside an element is not undone by putting the element back.
    /// </summary>
    private sealed record Saved(FieldInfo info, object? value, object?[]? contents);

    /// <summary>
    /// Stays null until the first capture completes and is not replaced afterwards. It lives in the
    /// test assembly, so the scan of the game's assembly does not pick it up.
    /// </summary>
    private static List<Saved>? s_saved;

    /// <summary>Every static field of the game that holds state: not constants, not in compiler-made types.</summary>
    public static IEnumerable<FieldInfo> staticFields() =>
        typeof(Zorbex.Game.Content.GameContent).Assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !isCompilerMade(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    /// <summary>Generic types' statics, one set per type argument, which no reset can list.</summary>
    public static IEnumerable<FieldInfo> genericStaticFields() =>
        typeof(Zorbex.Game.Content.GameContent).Assembly.GetTypes()
            .Where(t => t.IsGenericTypeDefinition && !isCompilerMade(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    /// <summary>
    /// Builds the key used in ProcessWide from the type's simple name, without namespace or
    /// enclosing type, for example "StartWarmUp.s_gate". An auto-property's static appears under
    /// its backing field's name, as in "DemoScenes.&lt;Table&gt;k__BackingField", so renaming a
    /// type, field or property means changing its key too.
    /// </summary>
    public static string nameOf(FieldInfo field) => field.DeclaringType!.Name + "." + field.Name;

    public static bool isProcessWide(FieldInfo field) => ProcessWide.ContainsKey(nameOf(field));

    /// <summary>Records the first values; call once before anything runs, later calls do nothing.</summary>
    public static void capture()
    {
        // A second snapshot would take values that tests have already changed as the start values,
        // so the first one wins.
        if (s_saved is not null) return;
        var saved = new List<Saved>();
        foreach (var field in staticFields())
        {
            // Skipped here, these fields never enter the snapshot, which is what makes reset leave
            // them alone.
            if (isProcessWide(field)) continue;
            // Reading a static through reflection runs its type's static initializer if that has
            // not happened yet, so the value seen is the initialised one and not an empty field.
            var value = field.GetValue(null);
            saved.Add(new Saved(field, value, contentsOf(value)));
        }
        // Assigned only after the loop has finished, so an exception halfway leaves no partial
        // snapshot and the next call starts over.
        s_saved = saved;
    }

    /// <summary>Puts every captured static back, and the game's layer names into the engine.</summary>
    public static void reset()
    {
        // Does nothing when a snapshot exists. Without one, the values held at this moment become
        // the start values.
        capture();
        foreach (var (info, value, contents) in s_saved!)
        {
            // Puts the first object back even if a test assigned another one. A readonly field
            // cannot be assigned, and still holds its first object, so for it only the contents
            // below matter.
            if (!info.IsInitOnly) info.SetValue(null, value);
            // Refills the captured object and not whatever the field held before the reset. An
            // empty collection was captured as an empty array, not as null, so it still comes
            // through here and is cleared.
            if (contents is not null) refill(value!, contents);
        }
        // The names live in the engine, outside the captured fields, so restoring the game's
        // statics alone would not bring them back.
        GameLayers.Register();
    }

    /// <summary>Whether the reset can put back what a collection or array holds.</summary>
    public static bool canRefill(object value) => value switch
    {
        Array => true,
        IDictionary d => !d.IsReadOnly && !d.IsFixedSize,
        IList l => !l.IsReadOnly && !l.IsFixedSize,
        _ => adder(value.GetType()) is not null,
    };

    /// <summary>
    /// Follows the chain of enclosing types, so a type nested inside a generated one is left out as
    /// well. Only types are tested: the backing field of an auto-property in an ordinary class
    /// stays in the scan.
    /// </summary>
    private static bool isCompilerMade(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute), false) || (t.DeclaringType is { } outer && isCompilerMade(outer));

    /// <summary>
    /// The order of the cases matters. A string is also enumerable but is restored by reference
    /// alone, and a dictionary must be read as entries before the general enumerable case would
    /// turn it into plain elements. A collection that cannot be refilled gives null.
    /// </summary>
    private static object?[]? contentsOf(object? value) => value switch
    {
        null => null,
        string => null,
        IDictionary d when canRefill(d) => entriesOf(d),
        IEnumerable e when canRefill(e) => e.Cast<object?>().ToArray(),
        _ => null,
    };

    private static object?[] entriesOf(IDictionary dictionary)
    {
        var entries = new List<object?>();
        // The IDictionary enumerator offers each pair as a DictionaryEntry, the type refill casts
        // to. Enumerating a Dictionary<K, V> as a plain IEnumerable would give KeyValuePair
        // values, and that cast would fail.
        var e = dictionary.GetEnumerator();
        while (e.MoveNext()) entries.Add(e.Entry);
        return [.. entries];
    }

    /// <summary>
    /// Finds how to add one element to a collection that is neither IList nor IDictionary: Add for
    /// a HashSet, Enqueue for a Queue, Push for a Stack. Null means the type cannot be refilled,
    /// which canRefill reports as false.
    /// </summary>
    private static MethodInfo? adder(Type type)
    {
        // Refilling needs an emptied collection, so an add method without a public parameterless
        // Clear is not enough.
        if (type.GetMethod("Clear", Type.EmptyTypes) is null) return null;
        foreach (var name in new[] { "Add", "Enqueue", "Push" })
            if (type.GetMethods().FirstOrDefault(m => m.Name == name && m.GetParameters().Length == 1) is { } add) return add;
        return null;
    }

    /// <summary>
    /// Expects a value that passed canRefill and the contents contentsOf took from that same
    /// object. It changes the object in place, so other holders of the reference see the first
    /// contents too.
    /// </summary>
    private static void refill(object value, object?[] contents)
    {
        // Arrays come first because they also implement IList, where Add throws for a fixed size.
        switch (value)
        {
            case Array array:
                // An array cannot change length, so the copy covers every slot; boxed elements are
                // unboxed on the way into an array of a value type.
                Array.Copy(contents, array, contents.Length);
                return;
            case IDictionary dictionary:
                // Emptied first because Add throws on a key that is still present. Keeping the
                // same dictionary object also keeps its key comparer.
                dictionary.Clear();
                foreach (DictionaryEntry entry in contents.Cast<DictionaryEntry>()) dictionary.Add(entry.Key, entry.Value);
                return;
            case IList list:
                list.Clear();
                foreach (var item in contents) list.Add(item);
                return;
        }
        var type = value.GetType();
        // Not null here: contents were only captured for a type of this kind after canRefill had
        // found such a method.
        var add = adder(type)!;
        type.GetMethod("Clear", Type.EmptyTypes)!.Invoke(value, null);
        // A stack lists its top first, so it is pushed back from the bottom.
        var order = add.Name == "Push" ? contents.Reverse() : contents;
        // A stack captured as 3, 2, 1 is pushed as 1, 2, 3 and has 3 on top again. A queue
        // captured as 1, 2, 3 is enqueued in that order and keeps 1 at the front.
        foreach (var item in order) add.Invoke(value, [item]);
    }
}
