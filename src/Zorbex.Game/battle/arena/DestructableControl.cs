using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Arena;

/// <summary>
/// Breakable scenery (tagged "destructable"): guns and robots break it. By what the object carries it
/// falls over (an animator), shatters into a loose part (a rigid body, only when touched) or crumbles
/// once its health is spent. Each client breaks its own copy; nothing is sent.
/// </summary>
public class DestructableControl : Behaviour
{
    public const string DestructableTag = "destructable";

    /// <summary>The damage of a robot or a car touching the object.</summary>
    public const int ContactDamage = 100000;

    public Animator? anim;
    public Rigidbody? _rigidbody;
    public GameObject? staticObj, dynamicObj;
    public Renderer? mainRenderer, destroyedRenderer;
    public Collider? coll;
    public ParticleSystem? destroyPs;
    public int psEmitCount = 1;
    public int health = 100;
    public bool isCollided;

    /// <summary>A crumbling object has crumbled.</summary>
    public bool isCrumbled;

    /// <summary>A hit of <paramref name="damage"/> at <paramref name="hitPoint"/>; robots touching it pass <paramref name="isHitted"/> true.</summary>
    public virtual void applyDestroy(int damage, Vector3 hitPoint, bool isHitted)
    {
        if (anim is not null)
        {
            var own = Transform.Position;
            var look = new Vector3(hitPoint.X, own.Y, hitPoint.Z);
            if (Vector3.DistanceSquared(look, own) > 1e-8f) Transform.LookAt(look);
            destroyPs?.Emit(psEmitCount);
            if (coll is not null) coll.Enabled = false;
            anim.Enabled = true;
            GameObject.Layer = GameLayers.Passive;
            Invoke(nameof(disableAnim), 2f);
            return;
        }

        if (_rigidbody is not null)
        {
            // Shots pass false: only a body touching it shatters it, and not again while it settles.
            if (!isHitted || isCollided) return;
            if (coll is not null) coll.Enabled = false;
            staticObj?.SetActive(false);
            dynamicObj?.SetActive(true);
            isCollided = true;
            Invoke(nameof(freezeRigidbody), 3f);
            Invoke(nameof(setPassiveLayer), 0.1f);
            if (destroyPs is not null)
            {
                destroyPs.Transform.Position = hitPoint;
                destroyPs.Emit(psEmitCount);
            }
            return;
        }

        if (isCrumbled) return;
        health -= damage;
        if (health > 0) return;
        isCrumbled = true;
        if (coll is not null) coll.Enabled = false;
        if (mainRenderer is not null) mainRenderer.Enabled = false;
        if (destroyedRenderer is not null) destroyedRenderer.Enabled = true;
        destroyPs?.Emit(psEmitCount);
    }

    /// <summary>A body touching <paramref name="other"/>: breaks it when it is breakable scenery.</summary>
    public static void applyContact(GameObject other, float damage, Vector3 point, bool isHitted)
    {
        if (!other.CompareTag(DestructableTag) || other.GetComponent<DestructableControl>() is not { } prop) return;
        prop.applyDestroy((int)MathF.Min(damage, int.MaxValue), point, isHitted);
    }

    public void disableAnim()
    {
        if (anim is not null) anim.Enabled = false;
    }

    public void setPassiveLayer()
    {
        if (staticObj is not null) staticObj.Layer = GameLayers.Passive;
        if (dynamicObj is not null) dynamicObj.Layer = GameLayers.Passive;
    }

    public void freezeRigidbody()
    {
        isCollided = false;
        if (_rigidbody is null) return;
        _rigidbody.IsKinematic = true;
        _rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>A falling object stops where it lands on the ground.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (anim is null) return;
        var l = other.GameObject.Layer;
        if (l == GameLayers.Ground || l == GameLayers.MetalGround) anim.Enabled = false;
    }
}
