/*
 * Builds three kinds of breakable arena scenery in code, each handed back as a DestructableControl
 * with its parts already wired. Every builder starts from root, which makes the tagged object, its
 * box collider and its debris emitter, then adds visuals through part and stores what the control
 * needs in its fields. The pole gets an animator, the crate an intact and a loose body, the wall a
 * health value and two renderers. What plays or shows after the break is prepared up front but
 * kept switched off.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Arena;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content;

/// <summary>Breakable scenery an arena can place: a pole that falls, a crate that shatters and a wall that crumbles.</summary>
public static class BreakablePropContent
{
    private static Material paint(Color c) => new("Standard") { Color = c };

    /// <summary>
    /// The prop's position is the middle of its base, so the collider and the debris source are
    /// raised by half the height: a size.Y of 8 puts both at y 4.
    /// </summary>
    private static DestructableControl root(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name) { Tag = DestructableControl.DestructableTag };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        var prop = go.AddComponent<DestructableControl>();
        prop.coll = box;
        var burst = new GameObject("debris");
        burst.Transform.SetParent(go.Transform, false);
        burst.Transform.LocalPosition = new Vector3(0f, size.Y / 2f, 0f);
        var ps = burst.AddComponent<ParticleSystem>();
        ParticleLooks.onDemand(ps);
        ps.ShapeAngle = 180f;
        ps.StartSpeed = 6f;
        ps.StartLifetime = 1.2f;
        ps.StartSize = 0.4f;
        ps.GravityModifier = 1f;
        ps.StartColor = new Color(0.55f, 0.5f, 0.45f);
        prop.destroyPs = ps;
        prop.psEmitCount = 20;
        return prop;
    }

    /// <summary>
    /// Position and scale are set after parenting, so they are relative to the parent. No collider
    /// is asked for by default, which leaves the root's box as the prop's shape.
    /// </summary>
    private static GameObject part(PrimitiveType type, string name, Transform parent, Vector3 localPos, Vector3 scale, Color color, bool collider = false)
    {
        var go = Primitives.Create(type, name, paint(color), collider);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>A lamp pole that turns to the hit and falls over.</summary>
    public static DestructableControl fallingPole(Vector3 at, float height = 8f)
    {
        var prop = root("pole", at, new Vector3(0.6f, height, 0.6f));
        var pole = new GameObject("pole");
        pole.Transform.SetParent(prop.Transform, false);
        part(PrimitiveType.Cylinder, "shaft", pole.Transform, new Vector3(0f, height / 2f, 0f), new Vector3(0.4f, height / 2f, 0.4f), new Color(0.3f, 0.3f, 0.32f));
        // The curve finds its target by the child's name, so the two must be renamed together. The
        // tilt overshoots to 88 degrees, drops back to 84 and rests at 86.
        var fall = new AnimationClip("fall", 1.2f)
            .SetCurve("pole", AnimatedProperty.RotationX, AnimationCurve.Through(1.2f, 0f, 20f, 88f, 84f, 86f));
        var controller = new AnimatorController("pole");
        var layer = controller.AddLayer("Base");
        layer.AddState("fall", fall);
        layer.DefaultState = "fall";
        var anim = prop.GameObject.AddComponent<Animator>();
        anim.Controller = controller;
        // Falling is the default state, so an enabled animator would topple the pole at once.
        anim.Enabled = false;
        prop.anim = anim;
        return prop;
    }

    /// <summary>A crate that bursts into a loose body when a robot or a car runs into it.</summary>
    public static DestructableControl shatteringCrate(Vector3 at, float size = 2f)
    {
        var prop = root("crate", at, new Vector3(size, size, size));
        var wood = new Color(0.55f, 0.38f, 0.2f);
        prop.staticObj = part(PrimitiveType.Cube, "intact", prop.Transform, new Vector3(0f, size / 2f, 0f), new Vector3(size, size, size), wood);
        // For size 2 the loose body is 2 by 1 by 1.6 with its centre at 0.5. It has its own
        // collider because the rigidbody added below moves it apart from the root.
        var pieces = part(PrimitiveType.Cube, "pieces", prop.Transform, new Vector3(0f, size / 4f, 0f), new Vector3(size, size / 2f, size * 0.8f), wood, collider: true);
        pieces.Transform.LocalRotation = Mathx.Euler(0f, 25f, 12f);
        prop._rigidbody = pieces.AddComponent<Rigidbody>();
        prop._rigidbody.Mass = 20f;
        pieces.SetActive(false);
        prop.dynamicObj = pieces;
        return prop;
    }

    /// <summary>A wall that takes <paramref name="health"/> damage before it crumbles.</summary>
    public static DestructableControl crumblingWall(Vector3 at, Vector3 size, int health = 100)
    {
        var prop = root("wall", at, size);
        prop.health = health;
        var stone = new Color(0.62f, 0.6f, 0.56f);
        prop.mainRenderer = part(PrimitiveType.Cube, "intact", prop.Transform, new Vector3(0f, size.Y / 2f, 0f), size, stone).GetComponent<MeshRenderer>();
        // The heap is 20% of the wall's height and centred at 10%, so it rests on the base: a wall
        // 5 high leaves rubble 1 high.
        var rubble = part(PrimitiveType.Cube, "rubble", prop.Transform, new Vector3(0f, size.Y * 0.1f, 0f), new Vector3(size.X * 1.1f, size.Y * 0.2f, size.Z * 1.4f), stone * 0.8f);
        prop.destroyedRenderer = rubble.GetComponent<MeshRenderer>();
        prop.destroyedRenderer!.Enabled = false;
        return prop;
    }
}
