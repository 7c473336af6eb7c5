using Zorbex.Engine.Input;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core;
using PhysicsApi = Zorbex.Engine.Physics.Physics;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// Drives the demo's body: by <see cref="Steer"/> when a host feeds it keys, otherwise on a slow
/// loop; fires a ray ahead every frame, drawn as a line, with sparks and a click where it lands.
/// </summary>
public sealed class EngineDemoDriver : Behaviour
{
    public LineRenderer? Beam;
    public ParticleSystem? Sparks;
    public AudioClip? HitSound;

    /// <summary>Throttle (y) and turn (x) from the keys, or null for the autopilot.</summary>
    public static Func<Vector2>? Steer { get; set; }

    private Rigidbody? _body;
    private AudioSource? _audio;
    private float _heading;
    private float _nextHit;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _audio = GetComponent<AudioSource>();
    }

    // The arrow keys or WASD once pressed; until then the body drives a slow loop, so a screenshot shows it moving.
    private bool _keysUsed;

    private Vector2 KeysOrLoop()
    {
        var keys = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        _keysUsed |= keys != Vector2.Zero;
        return _keysUsed ? keys : new Vector2(0.35f, 0.8f);
    }

    protected override void FixedUpdate()
    {
        if (_body is null) return;
        var input = Steer?.Invoke() ?? KeysOrLoop();
        _heading += input.X * 90f * Time.DeltaTime;
        Transform.Rotation = Mathx.Euler(0f, _heading, 0f);
        var want = Transform.Forward * (input.Y * 5f);
        var v = _body.Velocity;
        _body.AddForce(new Vector3(want.X - v.X, 0f, want.Z - v.Z) * 8f, ForceMode.Acceleration);
    }

    protected override void Update()
    {
        if (Beam is null) return;
        var from = Transform.Position + Transform.Up * 0.5f + Transform.Forward * 0.6f;
        var dir = Vector3.Normalize(Transform.Forward + Transform.Right * 0.25f - Transform.Up * 0.12f);
        var end = from + dir * 40f;
        var hit = PhysicsApi.Raycast(from, dir, out var h, 40f, ~(1 << GameLayers.Robot), QueryTriggerInteraction.Ignore);
        if (hit) end = h.Point;
        Beam.PositionCount = 2;
        Beam.SetPosition(0, from);
        Beam.SetPosition(1, end);
        if (!hit || Time.GameTime < _nextHit) return;
        _nextHit = Time.GameTime + 0.12f;
        if (Sparks is not null)
        {
            Sparks.Transform.Position = h.Point + h.Normal * 0.05f;
            Sparks.Transform.Rotation = Mathx.LookRotation(Vector3.Reflect(dir, h.Normal));
            Sparks.Emit(14);
        }
        _audio?.PlayOneShot(HitSound, 0.6f);
    }
}
