using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>
/// What a collision hook receives: the other collider, its object and body, and the contacts.
/// </summary>
/// <remarks>
/// The world reuses one of these for each side of every collision it reports, so a hit costs no
/// allocation: read it inside the hook and copy out what you need (a <see cref="ContactPoint"/> is a
/// value, the colliders stay valid), but keep no reference to the collision or its
/// <see cref="Contacts"/> past the hook, as the next collision rewrites them.
/// </remarks>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[1];
    private Collider _collider = null!;

    internal Collision()
    {
    }

    /// <summary>Readies this collision for the next hook.</summary>
    internal void Set(Collider other, ContactPoint contact, Vector3 relativeVelocity)
    {
        _collider = other;
        _contacts[0] = contact;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider => _collider;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of this body relative to the other at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _contacts.Length;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];
}
