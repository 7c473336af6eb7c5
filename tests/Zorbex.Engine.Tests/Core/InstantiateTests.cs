/*
 * Checks how copying an object tree treats references, values and hooks. Instantiate gives the
 * copy its own lists and arrays, turns references that point inside the tree towards the copy's
 * own parts, and leaves references to outside objects shared. The rules are tried on a live object
 * and on a template built by a registered content factory, and a last test covers searching a
 * tree. Recorder's static log is emptied before each test, because it outlives the host.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;

namespace Zorbex.Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public InstantiateTests() => Recorder.Log.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Gun : Behaviour
    {
        public Transform? muzzle;
        public GameObject? outside;
        public List<Transform> slots = new();
        public int[] levels = [1, 2];
        public int shots;
        /// <summary>
        /// Taken during Awake, so it tells whether a copy was placed before or after its hooks ran.
        /// </summary>
        public Vector3 positionAtAwake;

        protected internal override void Awake() => positionAtAwake = Transform.Position;
    }

    private static GameObject MakeGun(GameObject outside)
    {
        var go = new GameObject("Gun") { Tag = "gun", Layer = 9 };
        var muzzle = new GameObject("Muzzle").Transform;
        muzzle.SetParent(go.Transform, false);
        muzzle.LocalPosition = new Vector3(0, 0, 2);
        var gun = go.AddComponent<Gun>();
        gun.muzzle = muzzle;
        gun.outside = outside;
        gun.slots.Add(muzzle);
        gun.shots = 3;
        return go;
    }

    [Fact]
    public void CopyPointsInsideItselfAndSharesOnlyOutsideReferences()
    {
        var outside = new GameObject("Outside");
        var original = MakeGun(outside);
        var copy = EngineObject.Instantiate(original, new Vector3(5, 0, 0), Quaternion.Identity);

        var gun = copy.GetComponent<Gun>()!;
        var source = original.GetComponent<Gun>()!;
        Assert.NotSame(source, gun);
        Assert.Same(copy.Transform.Find("Muzzle"), gun.muzzle);
        // Field and list entry lead to one muzzle in the source, so in the copy they must again
        // meet in a single object, not in two copies of it.
        Assert.Same(gun.muzzle, Assert.Single(gun.slots));
        Assert.NotSame(source.slots, gun.slots);
        Assert.NotSame(source.levels, gun.levels);
        Assert.Same(outside, gun.outside);
        Assert.Equal(3, gun.shots);
        Assert.Equal(("gun", 9), (copy.Tag, copy.Layer));
        Assert.NotEqual(source.InstanceId, gun.InstanceId);
        Assert.Equal(new Vector3(5, 0, 0), gun.positionAtAwake); // woken already in place
        // The muzzle sits 2 along z from its gun, so a gun placed at (5, 0, 0) puts it at (5, 0,
        // 2).
        Assert.Equal(new Vector3(5, 0, 2), gun.muzzle!.Position);
    }

    // A component whose reset gives each copy its own room (as a particle system does for its particles).
    private sealed class Roomy : Behaviour
    {
        public static readonly List<int[]> Made = new();
        public int[] room = new int[4];
        public List<int> hits = new(16);

        internal override void ResetForCopy(GameObject owner)
        {
            base.ResetForCopy(owner);
            // This replaces the array the copy would otherwise share with its template; Made
            // remembers it so the test can tell it from a later duplicate.
            room = new int[64];
            Made.Add(room);
        }
    }

    [Fact]
    public void WhatACopysResetMadeFreshIsKeptNotCopiedAgain()
    {
        var template = new GameObject("Sparks");
        var original = template.AddComponent<Roomy>();
        // Made is static, so it is emptied first; Single below then also proves that one
        // Instantiate resets the component once.
        Roomy.Made.Clear();

        var copy = EngineObject.Instantiate(template).GetComponent<Roomy>()!;

        Assert.Same(Roomy.Made.Single(), copy.room);
        Assert.NotSame(original.hits, copy.hits); // what the reset left shared is still copied
    }

    [Fact]
    public void ContentTemplateIsBuiltOnceNeverWakesAndEachCopyDoes()
    {
        var builds = 0;
        Content.Register("Assets/Test/Recorder.prefab", () =>
        {
            builds++;
            var go = new GameObject("Recorded");
            // No hook may run while the template is built: an Awake here would be logged as
            // "r:Awake", since the label is set only after the component is added.
            go.AddComponent<Recorder>().Label = "copy";
            return go;
        });
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(0, 10, 0);

        var a = Content.Instantiate("Assets/Test/Recorder.prefab", new Vector3(1, 0, 0), Quaternion.Identity)!;
        var b = Content.Instantiate("Assets/Test/Recorder.prefab", parent)!;
        Assert.Equal(1, builds);
        Assert.Equal(new[] { "copy:Awake", "copy:OnEnable", "copy:Awake", "copy:OnEnable" }, Recorder.Take());
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
        // Given a parent and no position, the copy keeps the template's local origin and so lands
        // on the parent at (0, 10, 0).
        Assert.Equal(new Vector3(0, 10, 0), b.Transform.Position);
        Assert.Equal(2, GameObject.FindObjectsOfType<Recorder>(includeInactive: true).Length); // the template is not in the scene
        Assert.Null(Content.Instantiate("Assets/Test/Missing.prefab", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void LookupsWalkChildrenAndParents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var gun = leaf.AddComponent<Gun>();
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Gun>());
        Assert.Same(gun, root.GetComponentInChildren<Gun>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Gun>(includeInactive: true));
        // With mid switched off, leaf and mid both count as inactive, so the walk upwards first
        // succeeds at root.
        Assert.Same(root.Transform, leaf.GetComponentInParent<Transform>(includeInactive: false));
        mid.SetActive(true);
        // The gun is on leaf itself, which shows that the search starts at the object and not at
        // its parent.
        Assert.Same(gun, leaf.GetComponentInParent<Gun>());
        Assert.Same(gun, GameObject.FindObjectOfType<Gun>());

        leaf.Tag = "spawnpoint";
        Assert.Same(leaf, GameObject.FindWithTag("spawnpoint"));
        Assert.Same(leaf, GameObject.Find("root/mid/leaf"));
    }
}
