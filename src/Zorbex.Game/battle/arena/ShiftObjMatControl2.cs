using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Battle.Arena;

/// <summary>Scrolls an object's texture along u (a conveyor, a flow), starting over once past a whole turn.</summary>
public sealed class ShiftObjMatControl2 : Behaviour
{
    public float speed = 1f;
    public Material? mat;
    public Vector2 offsetVec;

    protected override void Start() => mat ??= GetComponent<Renderer>()?.SharedMaterial;

    protected override void Update()
    {
        offsetVec.X += speed * Time.DeltaTime;
        if (offsetVec.X > 1f) offsetVec.X = 0f;
        mat?.SetTextureOffset(Material.MainTexProperty, offsetVec);
    }
}
