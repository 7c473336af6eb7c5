/*
 * Advances the bodies by one fixed step and tells behaviours what they touched. FixedStep sets the
 * order: queued exits, static sync, requested moves, wheels, integration with contact solving,
 * trigger detection, then events. Contacts and trigger overlaps are gathered in the "now" tables
 * under a pair key, and CollectEvents compares them with the "prev" tables to tell new pairs from
 * lasting and ended ones. The tables are swapped before FireEvents runs, so hooks that add or
 * remove colliders act on finished step data.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Upper limit per slice; Resolve stops sooner once a pass finds no contact.
    /// </summary>
    private const int SolverPasses = 4;

    /// <summary>
    /// One contact as seen from A, the collider of the body being resolved. Normal points from B
    /// towards A, the way A is pushed out, and RelativeVelocity is A's velocity minus B's before
    /// the contact changed either.
    /// </summary>
    private struct ContactRecord
    {
        public Collider A;
        public Collider B;
        public Vector3 Point;
        public Vector3 Normal;
        public float Depth;
        public Vector3 RelativeVelocity;
    }

    private readonly record struct TriggerPair(Collider A, Collider B);

    /// <summary>
    /// Solid contacts are reported only when they begin; triggers also report staying and leaving.
    /// The names end up in exception reports through ToString.
    /// </summary>
    private enum EventKind : byte
    {
        CollisionEnter,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    /// <summary>
    /// Key finds the contact record again when the event is sent.
    /// </summary>
    private readonly record struct PendingEvent(EventKind Kind, Collider A, Collider B, long Key);

    // The statics a body's box meets: room for a robot in a cluttered corner from the start.
    private readonly List<int> _stepIndices = new(256);
    // Room for a busy arena's contacts from the start: grown to each new high, a battle's frames would allocate now and then.
    private readonly List<Collider> _candidates = new(256);
    /// <summary>
    /// The now and prev tables trade places after each step instead of being copied, so none of the
    /// four can be readonly.
    /// </summary>
    private Dictionary<long, ContactRecord> _contactsNow = new(256);
    private Dictionary<long, ContactRecord> _contactsPrev = new(256);
    private Dictionary<long, TriggerPair> _triggersNow = new(128);
    private Dictionary<long, TriggerPair> _triggersPrev = new(128);
    private readonly List<PendingEvent> _events = new(256);
    // A blast's trigger switched off over a crowd ends all its pairs at once.
    private readonly List<TriggerPair> _pendingExits = new(64);
    /// <summary>
    /// Holds the keys to remove, so a dictionary is not changed while it is being walked.
    /// </summary>
    private readonly List<long> _keyScratch = new(64);
    // One collision per side, rewritten for every enter: hooks must not keep them (see Collision).
    private readonly Collision _collisionForA = new();
    private readonly Collision _collisionForB = new();

    /// <summary>One physics step: bodies move under gravity and forces, contacts push them apart, then the step's events.</summary>
    public override void FixedStep(float dt)
    {
        // ApplyMoves divides by dt, so a zero step must not get past here.
        if (dt <= 0f) return;
        DispatchPendingExits();
        SyncStatics(true);
        // All requested moves are applied before any body integrates, so contacts see each
        // kinematic body's position and velocity for this step.
        for (var i = 0; i < _bodies.Count; i++) ApplyMoves(_bodies[i], dt);
        UpdateWheels(dt);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsKinematic) Integrate(body, dt);
        }
        // Runs after every body has its final position, so overlaps reflect the end of the step.
        DetectTriggers();
        // Has to come before the swap, while now and prev still mean this step and the last.
        CollectEvents();
        (_contactsPrev, _contactsNow) = (_contactsNow, _contactsPrev);
        _contactsNow.Clear();
        (_triggersPrev, _triggersNow) = (_triggersNow, _triggersPrev);
        _triggersNow.Clear();
        // Comes last because hooks may unregister colliders, which edits the prev tables; after
        // the swap those hold this step's pairs.
        FireEvents();
    }

    private static void ApplyMoves(Rigidbody body, float dt)
    {
        var t = body.Transform;
        // Taken before the requested move, so KeepFrozenAxes returns a frozen axis to where the
        // step began.
        body.StepStartPosition = t.Position;
        if (body.PendingPosition is { } p)
        {
            // A kinematic body gets its velocity from the distance moved, so contacts feel it: 0.1
            // units in a step of 0.02 is a velocity of 5. A dynamic body is placed at the target
            // and keeps its own velocity.
            if (body.IsKinematic) body.Velocity = (p - t.Position) / dt;
            t.Position = p;
            body.PendingPosition = null;
        }
        else if (body.IsKinematic)
        {
            // Without this, a body that stopped being moved would keep its last velocity and go on
            // pushing what touches it.
            body.Velocity = Vector3.Zero;
        }
        if (body.PendingRotation is { } r)
        {
            t.Rotation = r;
            body.PendingRotation = null;
        }
        if (body.IsKinematic)
        {
            // Integrate skips kinematic bodies, so forces would otherwise pile up and act all at
            // once when the body became dynamic.
            body.ForceAccumulator = default;
            body.TorqueAccumulator = default;
        }
    }

    private void Integrate(Rigidbody body, float dt)
    {
        var t = body.Transform;
        var v = body.Velocity;
        if (body.UseGravity) v += Gravity * dt;
        // The accumulator is used as an acceleration: no mass enters here.
        v += body.ForceAccumulator * dt;
        body.ForceAccumulator = default;
        // The factor stays above 0 and at most 1, so drag can slow a body but not reverse it. Drag
        // 5 with a step of 0.02 gives 1 / 1.1, about 0.91.
        if (body.Drag > 0f) v *= 1f / (1f + body.Drag * dt);
        var c = body.Constraints;
        // Frozen axes are cleared after gravity, forces and drag, so none of those can bring the
        // speed back.
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        body.Velocity = v;

        var w = body.AngularVelocity + body.TorqueAccumulator * dt;
        body.TorqueAccumulator = default;
        if (body.AngularDrag > 0f) w *= 1f / (1f + body.AngularDrag * dt);
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        var speed = w.Length();
        // Scales the whole vector, which keeps the spin axis: a speed of 14 with a limit of 7 is
        // halved.
        if (speed > body.MaxAngularVelocity) w *= body.MaxAngularVelocity / speed;
        body.AngularVelocity = w;
        if (w != Vector3.Zero)
        {
            var q = t.Rotation;
            // Adds half of w times q times dt, the first-order change of a quaternion; with w on
            // the left the spin is about world axes. The sum is slightly longer than 1, hence the
            // normalising.
            var dq = new Quaternion(w * (0.5f * dt), 0f) * q;
            t.Rotation = Quaternion.Normalize(new Quaternion(q.X + dq.X, q.Y + dq.Y, q.Z + dq.Z, q.W + dq.W));
        }

        // With detection off there is nothing to meet, so the whole move is made at once.
        if (!body.DetectCollisions)
        {
            t.Position += v * dt;
            return;
        }
        // Fast bodies move in slices no longer than half their thinnest part, so they cannot pass through thin walls.
        var thin = Thinnest(body);
        // A move of 0.35 with a thinnest part of 0.2 gives 0.35 / 0.1, rounded up to 4 slices. The
        // 0.01 floor keeps tiny shapes from asking for endless slices, and past 8 the slices grow
        // longer instead.
        var slices = Math.Clamp((int)MathF.Ceiling(v.Length() * dt / MathF.Max(0.5f * thin, 0.01f)), 1, 8);
        var slice = dt / slices;
        for (var s = 0; s < slices; s++)
        {
            // Reads the body's velocity again, not v, because Resolve may have changed it in the
            // previous slice.
            t.Position += body.Velocity * slice;
            Resolve(body);
            // Pushing out of a contact can shift a frozen axis even though its velocity was
            // cleared.
            if ((c & RigidbodyConstraints.FreezePosition) != 0) KeepFrozenAxes(body);
        }
    }

    private static void KeepFrozenAxes(Rigidbody body)
    {
        var p = body.Transform.Position;
        var s = body.StepStartPosition;
        var c = body.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) p.X = s.X;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) p.Y = s.Y;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) p.Z = s.Z;
        body.Transform.Position = p;
    }

    /// <summary>
    /// Smallest box half-extent or shape radius among the solid colliders, refreshed first. A box
    /// with halves (0.5, 0.1, 0.5) counts as 0.1; a body with no solid collider counts as 1.
    /// </summary>
    private static float Thinnest(Rigidbody body)
    {
        var thin = float.PositiveInfinity;
        foreach (var c in body.Colliders)
        {
            if (c.IsTrigger || !c.IsShape) continue;
            c.Sync();
            var size = c.Shape.Kind == ShapeKind.Box
                ? MathF.Min(c.Shape.Half.X, MathF.Min(c.Shape.Half.Y, c.Shape.Half.Z))
                : c.Shape.Radius;
            thin = MathF.Min(thin, size);
        }
        return float.IsPositiveInfinity(thin) ? 1f : thin;
    }

    /// <summary>
    /// Fills _candidates with whatever may touch self, triggers included, going by bounding boxes
    /// only; callers filter further. The list is shared, so it must be used up before the next
    /// call.
    /// </summary>
    private void Gather(Collider self)
    {
        _candidates.Clear();
        var box = self.Shape.Bounds.Expanded(0.005f);
        _stepIndices.Clear();
        _tree.Query(box, _stepIndices);
        for (var i = 0; i < _stepIndices.Count; i++)
        {
            var c = _treeItems[_stepIndices[i]];
            // Slots of statics that left the tree are null until the next rebuild.
            if (c is not null && c.IsShape) _candidates.Add(c);
        }
        for (var i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            if (c.IsShape && c.Shape.Bounds.Overlaps(box)) _candidates.Add(c);
        }
        var own = self.AttachedRigidbody;
        for (var i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            // Colliders of the same body never meet each other, and bodies with detection off are
            // left out for everyone.
            if (c.AttachedRigidbody == own || !c.IsShape || c.AttachedRigidbody is { DetectCollisions: false }) continue;
            c.Sync();
            if (c.Shape.Bounds.Overlaps(box)) _candidates.Add(c);
        }
    }

    /// <summary>
    /// Pushes the body out of what it overlaps, then removes approaching speed and some sliding
    /// speed. Passes repeat because leaving one contact can cause another.
    /// </summary>
    private void Resolve(Rigidbody body)
    {
        var invA = 1f / body.Mass;
        for (var pass = 0; pass < SolverPasses; pass++)
        {
            var touched = false;
            for (var ci = 0; ci < body.Colliders.Count; ci++)
            {
                var ca = body.Colliders[ci];
                if (ca.IsTrigger || !ca.IsShape) continue;
                // The body may have moved since the last test, and Gather searches around the
                // shape's current bounds.
                ca.Sync();
                Gather(ca);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var cb = _candidates[k];
                    if (cb.IsTrigger || !Collides(ca, cb)) continue;
                    if (cb.Shape.Kind == ShapeKind.HeightField && cb.Shape.Field is null) continue;
                    if (!Geometry.Contact(ca.Shape, cb.Shape, out var n, out var depth, out var point)) continue;
                    var other = cb.AttachedRigidbody;
                    var otherMoves = other is not null && !other.IsKinematic;
                    // Zero inverse mass makes statics and kinematic bodies act as infinitely
                    // heavy: they push but are not pushed.
                    var invB = otherMoves ? 1f / other!.Mass : 0f;
                    // The lighter body gives way more: masses 1 and 3 give 1 / (1 + 1/3), so A
                    // takes 0.75 of the correction. Against a static it takes all of it.
                    var shareA = invA / (invA + invB);
                    body.Transform.Position += n * (depth * shareA);
                    if (otherMoves) other!.Transform.Position -= n * (depth * (1f - shareA));
                    // The next candidate must be tested against the corrected position, or the
                    // same overlap could be corrected twice.
                    ca.Sync();
                    var vb = other?.Velocity ?? Vector3.Zero;
                    var rel = body.Velocity - vb;
                    var vn = Vector3.Dot(rel, n);
                    // Only approaching bodies are changed; ones already separating keep their
                    // speed.
                    if (vn < 0f)
                    {
                        // Brings the approach speed to exactly zero, so nothing bounces. Masses 1
                        // and 3 closing at 4 give j = 3: A gains 3 along the normal and B loses 1,
                        // together 4.
                        var j = -vn / (invA + invB);
                        body.Velocity += n * (j * invA);
                        if (otherMoves) other!.Velocity -= n * (j * invB);
                        var rel2 = body.Velocity - (other?.Velocity ?? Vector3.Zero);
                        var vt = rel2 - n * Vector3.Dot(rel2, n);
                        var vtLen = vt.Length();
                        // Avoids dividing by a sliding speed of nearly zero.
                        if (vtLen > 1e-6f)
                        {
                            var mu = 0.5f * (ca.Friction + cb.Friction);
                            // Friction grows with the impact but can at most stop the sliding.
                            // With mu 0.5 and an approach of 4 the drop is 2, so sliding at 3
                            // falls to 1, and sliding at 1 falls to 0.
                            var drop = MathF.Min(vtLen, mu * -vn);
                            var dir = vt / vtLen;
                            body.Velocity -= dir * (drop * shareA);
                            if (otherMoves) other!.Velocity += dir * (drop * (1f - shareA));
                        }
                    }
                    // rel was taken before the impulse, so hooks see the speed of the impact.
                    Record(ca, cb, point, n, depth, rel);
                    touched = true;
                }
            }
            if (!touched) break;
        }
    }

    private void Record(Collider a, Collider b, Vector3 point, Vector3 normal, float depth, Vector3 rel)
    {
        var key = PairKey(a, b);
        // The first record of a pair in a step wins. Later passes and slices, or the other body's
        // own turn, would report speeds the solver has already reduced.
        if (_contactsNow.ContainsKey(key)) return;
        _contactsNow[key] = new ContactRecord { A = a, B = b, Point = point, Normal = normal, Depth = depth, RelativeVelocity = rel };
    }

    /// <summary>
    /// Starts from bodies, kinematic ones included, so a trigger and another collider that both
    /// lack a body are not reported.
    /// </summary>
    private void DetectTriggers()
    {
        for (var bi = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            if (!body.DetectCollisions) continue;
            for (var ci = 0; ci < body.Colliders.Count; ci++)
            {
                var ca = body.Colliders[ci];
                if (!ca.IsShape) continue;
                ca.Sync();
                Gather(ca);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var cb = _candidates[k];
                    if (!ca.IsTrigger && !cb.IsTrigger || !Collides(ca, cb)) continue;
                    if (cb.Shape.Kind == ShapeKind.HeightField && cb.Shape.Field is null) continue;
                    var key = PairKey(ca, cb);
                    // Two bodies reach the same pair once from each side; the shared key spares
                    // the second test.
                    if (_triggersNow.ContainsKey(key)) continue;
                    if (Geometry.Contact(ca.Shape, cb.Shape, out _, out _, out _)) _triggersNow[key] = new TriggerPair(ca, cb);
                }
            }
        }
    }

    /// <summary>
    /// Events are listed before any is sent, since hooks can change the tables being walked here.
    /// Collision enters come first, then trigger enters and stays, then exits.
    /// </summary>
    private void CollectEvents()
    {
        _events.Clear();
        foreach (var (key, c) in _contactsNow)
            if (!_contactsPrev.ContainsKey(key)) _events.Add(new PendingEvent(EventKind.CollisionEnter, c.A, c.B, key));
        foreach (var (key, p) in _triggersNow)
            _events.Add(new PendingEvent(_triggersPrev.ContainsKey(key) ? EventKind.TriggerStay : EventKind.TriggerEnter, p.A, p.B, key));
        foreach (var (key, p) in _triggersPrev)
            if (!_triggersNow.ContainsKey(key)) _events.Add(new PendingEvent(EventKind.TriggerExit, p.A, p.B, key));
    }

    private void FireEvents()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A collider taken out by an earlier hook of this batch gets nothing more (its exits were queued).
            if (e.Kind != EventKind.TriggerExit && (!e.A.Registered || !e.B.Registered)) continue;
            if (e.Kind == EventKind.CollisionEnter)
            {
                // The swap has already happened, so this step's contacts are in prev. The record
                // is gone if an earlier hook took a collider out and put it back, and the event is
                // then dropped.
                if (!_contactsPrev.TryGetValue(e.Key, out var c)) continue;
                _collisionForA.Set(c.B, new ContactPoint(c.Point, c.Normal, c.A, c.B, -c.Depth), c.RelativeVelocity);
                Send(c.A, EventKind.CollisionEnter, c.B, _collisionForA);
                // The other side gets the mirror image: colliders swapped, normal and relative
                // velocity reversed. Separation is negative depth on both sides.
                _collisionForB.Set(c.A, new ContactPoint(c.Point, -c.Normal, c.B, c.A, -c.Depth), -c.RelativeVelocity);
                Send(c.B, EventKind.CollisionEnter, c.A, _collisionForB);
            }
            else
            {
                Send(e.A, e.Kind, e.B, null);
                Send(e.B, e.Kind, e.A, null);
            }
        }
        _events.Clear();
    }

    private void DispatchPendingExits()
    {
        if (_pendingExits.Count == 0) return;
        // Count is read on each turn, so exits queued by the hooks called here are sent in this
        // same pass.
        for (var i = 0; i < _pendingExits.Count; i++)
        {
            var p = _pendingExits[i];
            Send(p.A, EventKind.TriggerExit, p.B, null);
        }
        _pendingExits.Clear();
    }

    // A collider leaving the world ends its overlaps: the one that stays is told at the next step.
    private void QueueExitsFor(Collider gone)
    {
        _keyScratch.Clear();
        foreach (var (key, p) in _triggersPrev)
            if (p.A == gone || p.B == gone) _keyScratch.Add(key);
        foreach (var key in _keyScratch)
        {
            var p = _triggersPrev[key];
            // Removed here so that CollectEvents does not report the same exit again at the next
            // step.
            _triggersPrev.Remove(key);
            var survivor = p.A == gone ? p.B : p.A;
            // Only a collider still in the world is told, with the departed one as the other.
            if (survivor.Registered) _pendingExits.Add(new TriggerPair(survivor, gone));
        }
        _keyScratch.Clear();
        foreach (var (key, c) in _contactsPrev)
            if (c.A == gone || c.B == gone) _keyScratch.Add(key);
        // Contacts have no exit event, so they are simply forgotten; touching again later counts
        // as a new enter.
        foreach (var key in _keyScratch) _contactsPrev.Remove(key);
    }

    private static void Send(Collider self, EventKind kind, Collider other, Collision? collision)
    {
        SendTo(self.GameObject, kind, other, collision);
        // Read after the first send: if a hook took the collider out, its body is null by now and
        // the body's object is not told.
        var rb = self.AttachedRigidbody;
        // The comparison keeps an object that holds both collider and body from hearing the event
        // twice.
        if (rb is not null && rb.GameObject != self.GameObject) SendTo(rb.GameObject, kind, other, collision);
    }

    // Like the behaviours' other hooks these reach every behaviour of an active object, so a disabled
    // one can wake itself up on a hit.
    private static void SendTo(GameObject go, EventKind kind, Collider other, Collision? collision)
    {
        if (go.IsDestroyed || go.DestroyRequested || !go.ActiveInHierarchy) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.DestroyRequested) continue;
            // Caught per behaviour, so one failing hook is reported and the remaining behaviours
            // still get the event.
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                go.Runtime.ReportException(e, b, kind.ToString());
            }
        }
    }

    private void UpdateWheels(float dt)
    {
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            // Counts the wheels sharing this wheel's body, itself included, so each wheel of a
            // four-wheeled body is passed 4. A wheel without a body is passed 0.
            var count = 0;
            if (w.AttachedRigidbody is { } body)
                foreach (var c in body.Colliders)
                    if (c is WheelCollider) count++;
            w.Step(this, dt, count);
        }
    }
}
