/*
 * Each frame it turns the plane to the main camera's own orientation, roll included, rather than
 * towards its position; with no main camera the last pose stays.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;

namespace Zorbex.Game.Battle.Arena;

/// <summary>A heat-haze plane that always faces the camera.</summary>
public sealed class HeatHazePlane : Behaviour
{
    protected override void Update()
    {
        if (Camera.Main is not { } cam) return;
        var r = cam.Transform.Rotation;
        Transform.LookAt(Transform.Position + System.Numerics.Vector3.Transform(-System.Numerics.Vector3.UnitZ, r), System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, r));
    }
}
