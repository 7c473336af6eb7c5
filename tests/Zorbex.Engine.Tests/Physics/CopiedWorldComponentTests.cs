/*
 * Builds a robot with a body, animator, particle system and sound source, lets it run one step,
 * then copies it. Only the copy is told to fire, emit and play a sound. After two simulated
 * seconds both must have fallen to the floor by themselves, while the original shows none of what
 * was done to the copy. State shared between the two would show up as a changed original or a
 * wrong body count.
 */
using System.Numerics;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Tests.Physics;

// Copies are made field by field: each world component must come out with state of its own.
public class CopiedWorldComponentTests
{
    [Fact]
    public void A_copied_robot_has_its_own_body_animator_particles_and_sound()
    {
        using var host = new HeadlessHost();
        Shapes.Floor();
        var original = Primitives.Create(PrimitiveType.Capsule, "robot");
        original.Transform.Position = new Vector3(0f, 3f, 0f);
        var rb = original.AddComponent<Rigidbody>();
        // Keeps the capsule upright, so its centre comes to rest at y = 1, half its height.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var c = new AnimatorController().AddParameter("isFire", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("Fire");
        layer.States["Idle"].AddTransition("Fire").When("isFire", AnimatorConditionMode.If);
        original.AddComponent<Animator>().Controller = c;
        var ps = original.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Stop(clear: true);
        // Outlives the two seconds simulated below, so the copy's four particles are still there
        // to count.
        ps.StartLifetime = 10f;
        var audio = original.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        // Lets the original run first, so the copy is made from components already in use.
        host.Step();

        var copy = EngineObject.Instantiate(original, new Vector3(5f, 3f, 0f), Quaternion.Identity);
        var copyBody = copy.GetComponent<Rigidbody>()!;
        copy.GetComponent<Animator>()!.SetBool("isFire", true);
        copy.GetComponent<ParticleSystem>()!.Emit(4);
        copy.GetComponent<AudioSource>()!.PlayOneShot(AudioClip.Tone("t", 200f, 1f));
        host.RunSeconds(2f);

        Assert.Equal(1f, rb.Position.Y, 2);
        Assert.Equal(1f, copyBody.Position.Y, 2);
        Assert.Equal(5f, copyBody.Position.X, 2);
        Assert.Single(rb.Colliders);
        // The copied collider must belong to the copied body and not be added to the original's.
        Assert.Single(copyBody.Colliders);
        Assert.True(original.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(copy.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Fire"));
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(4, copy.GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Empty(audio.Shots);
        // The floor has a collider but no Rigidbody, so just the two robots count.
        Assert.Equal(2, host.Runtime.GetSystem<PhysicsWorld>().BodyCount);
    }
}
