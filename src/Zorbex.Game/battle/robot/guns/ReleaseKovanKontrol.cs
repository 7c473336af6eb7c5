using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// A spent shell casing thrown from the gun by its fire animation: it flies off with the robot's
/// speed, lies in the world for a few seconds, then returns hidden to its place on the gun.
/// </summary>
public sealed class ReleaseKovanKontrol : Behaviour
{
    public const float ThrowSpeed = 6f;
    public const float LifeTime = 4f;

    public Transform? kovanTrans;
    public Transform? kovanParentTrans;
    public Transform? forcePos;
    public Quaternion initRot;
    public Vector3 initPos;

    private Rigidbody? _rigidBody;
    private Rigidbody? robotRigidBody;

    // Captured at the first frame: the model's builder wires the fields after adding the component.
    protected override void Start()
    {
        if (kovanTrans is null) return;
        initRot = kovanTrans.LocalRotation;
        initPos = kovanTrans.LocalPosition;
        kovanTrans.GameObject.SetActive(false);
        _rigidBody = kovanTrans.GameObject.GetComponent<Rigidbody>();
        robotRigidBody = Transform.Root.GameObject.GetComponent<Rigidbody>();
    }

    /// <summary>Throws the casing; called by the gun's fire animation.</summary>
    public void releaseKovan()
    {
        if (kovanTrans is null) return;
        kovanTrans.GameObject.SetActive(true);
        kovanTrans.SetParent(null, true);
        if (_rigidBody is not null)
        {
            _rigidBody.Constraints = RigidbodyConstraints.None;
            if (robotRigidBody is not null) _rigidBody.Velocity = robotRigidBody.Velocity;
            if (forcePos is not null)
            {
                var d = forcePos.Position - kovanTrans.Position;
                if (d.LengthSquared() >= 1e-10f)
                    _rigidBody.AddForceAtPosition(Vector3.Normalize(d) * ThrowSpeed, kovanTrans.Position, ForceMode.VelocityChange);
            }
        }
        CancelInvoke(nameof(disableKovan));
        Invoke(nameof(disableKovan), LifeTime);
    }

    /// <summary>Puts the casing back on the gun, hidden.</summary>
    public void disableKovan()
    {
        if (kovanTrans is null) return;
        if (_rigidBody is not null)
        {
            _rigidBody.Velocity = Vector3.Zero;
            _rigidBody.Constraints = RigidbodyConstraints.FreezeAll;
        }
        kovanTrans.SetParent(kovanParentTrans, false);
        kovanTrans.LocalRotation = initRot;
        kovanTrans.LocalPosition = initPos;
        kovanTrans.GameObject.SetActive(false);
    }
}
