using Zorbex.Engine.Core;

namespace Zorbex.Engine.Animation;

/// <summary>Evaluates every enabled animator once per frame, after the frame hooks (states, events, pose, then the IK pass).</summary>
public sealed class AnimatorSystem : EngineSystem
{
    // Room for a battle's robots, guns and props from the start, so enabling one grows nothing.
    private readonly List<Animator> _animators = new(256);
    private MadeCount _made;

    public override int Order => 50;

    internal void Made() => _made.Made(_animators);

    internal void Gone() => _made.Gone();

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Remove(Animator a) => _animators.Remove(a);

    public override void AfterUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsActiveAndEnabled) a.Evaluate(dt);
        }
    }

    public override void Shutdown() => _animators.Clear();
}
