using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>
/// Ground shaped by a <see cref="HeightField"/>, its corner at the object's position. Terrain does not
/// rotate or scale: the object's rotation and scale are ignored.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    // Ground is solid for this far below its lowest point: enough for anything pushed into it.
    private const float Thickness = 10f;

    private HeightField? _field;

    public HeightField? Field
    {
        get => _field;
        set { _field = value; Changed(); }
    }

    internal override void BuildShape(Transform t, ref WorldShape shape)
    {
        var origin = t.Position + Center;
        shape.Kind = ShapeKind.HeightField;
        shape.A = origin;
        shape.B = origin;
        shape.Rotation = Quaternion.Identity;
        shape.Field = _field;
        shape.Bounds = _field is null
            ? new Aabb(origin, origin)
            : new Aabb(origin + new Vector3(0f, _field.MinHeight - Thickness, 0f), origin + new Vector3(_field.SizeX, _field.MaxHeight, _field.SizeZ));
    }
}
