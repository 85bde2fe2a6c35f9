using Jitter2.Dynamics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Lays the fallen down for good. A ragdoll that has come to rest (every bone slow for a moment) has its bodies
/// turned fixed where they lie: a field of the fallen then costs a step nothing (no contacts to find or solve, no
/// islands to keep awake), and a later fall lands on them as on the ground. A pile of ragdolls never quite settles
/// by itself (each wakes the one it lies on), so a ragdoll that is still only creeping long after its fall is laid
/// down too, and one that somehow keeps moving is laid down at the latest after <see cref="LongestFall"/>.
/// </summary>
internal sealed class RagdollRest
{
    /// <summary>Metres per second below which a bone counts as still.</summary>
    public const float StillSpeed = 0.3f;

    /// <summary>Radians per second below which a bone counts as still: a hand or a tuft of hair a few centimetres across still jitters at this.</summary>
    public const float StillSpin = 3f;

    /// <summary>How long every bone of a ragdoll must be still before it is laid down.</summary>
    public const float StillTime = 0.3f;

    /// <summary>After this long falling, a ragdoll that is only creeping counts as still.</summary>
    public const float SettleTime = 1.5f;

    /// <summary>Creeping, for a ragdoll that has fallen for <see cref="SettleTime"/>: metres per second.</summary>
    public const float CreepSpeed = 0.8f;

    /// <summary>Seconds after which a ragdoll is laid down however it moves.</summary>
    public const float LongestFall = 5f;

    private readonly List<Ragdoll> _falling = [];

    /// <summary>Ragdolls being simulated that have not come to rest yet.</summary>
    public int Falling => _falling.Count;

    public void Reserve(int ragdolls) => _falling.EnsureCapacity(ragdolls);

    /// <summary>A body of <paramref name="ragdoll"/> has started to fall (or was woken): watch it until it rests.</summary>
    public void Watch(Ragdoll ragdoll)
    {
        if (ragdoll.IsWatched)
        {
            return;
        }

        ragdoll.IsWatched = true;
        ragdoll.FallTime = 0f;
        ragdoll.StillTime = 0f;
        _falling.Add(ragdoll);
    }

    /// <summary>After a step: ragdolls still for long enough are laid down; ragdolls no longer simulated are let go.</summary>
    public void AfterStep(PhysicsWorld world, float step)
    {
        for (var i = _falling.Count - 1; i >= 0; i--)
        {
            var ragdoll = _falling[i];
            var bodies = ragdoll.Bodies;
            if (!ragdoll.IsAlive || !AnySimulated(bodies))
            {
                Forget(i);
                continue;
            }

            ragdoll.FallTime += step;
            var creeping = ragdoll.FallTime >= SettleTime;
            ragdoll.StillTime = IsStill(bodies, creeping ? CreepSpeed : StillSpeed, creeping ? StillSpin * 2f : StillSpin) ? ragdoll.StillTime + step : 0f;
            if (ragdoll.StillTime >= StillTime || ragdoll.FallTime >= LongestFall)
            {
                for (var b = 0; b < bodies.Count; b++)
                {
                    world.LayDown(bodies[b]);
                }

                Forget(i);
            }
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _falling.Count; i++)
        {
            _falling[i].IsWatched = false;
        }

        _falling.Clear();
    }

    private void Forget(int index)
    {
        _falling[index].IsWatched = false;
        _falling[index] = _falling[^1];
        _falling.RemoveAt(_falling.Count - 1);
    }

    private static bool AnySimulated(IReadOnlyList<PhysicsBody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body is { MotionType: MotionType.Dynamic })
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsStill(IReadOnlyList<PhysicsBody> bodies, float speed, float spin)
    {
        var speedSquared = speed * speed;
        var spinSquared = spin * spin;
        for (var i = 0; i < bodies.Count; i++)
        {
            // A body the physics has put to sleep is still by its own measure.
            if (bodies[i].Body is not { MotionType: MotionType.Dynamic, IsActive: true } body)
            {
                continue;
            }

            if (body.Velocity.LengthSquared() > speedSquared || body.AngularVelocity.LengthSquared() > spinSquared)
            {
                return false;
            }
        }

        return true;
    }
}
