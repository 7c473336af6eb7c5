using Zorbex.Engine;
using Zorbex.Engine.Animation;

namespace Zorbex.Game.Content.Guns;

/// <summary>
/// Gives each copy of a gun model a controller of its own: the fire and reload state behaviours
/// remember their gun, so two guns must never share one controller.
/// </summary>
public sealed class GunAnimatorInstaller : Behaviour
{
    public Func<AnimatorController>? build;

    protected override void Awake()
    {
        if (build is not null && GetComponent<Animator>() is { } anim) anim.Controller = build();
    }
}
