using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// A fighter's ragdoll: one body per bone of <see cref="FighterBones"/>, joined at the bones' origins. It sits on
/// the fighter's root and makes one collision group of everything below it, so the bones never collide with each
/// other or with the fighter's own capsule and box. Off, the bodies are kinematic and follow the animated pose and
/// their colliders are off; on, the colliders are on and the bodies are simulated, moving the bones.
/// </summary>
public sealed class Ragdoll : Component
{
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private int _group;

    /// <summary>Kept by the physics while it watches this ragdoll fall: in its list of the falling, for how long, and still for how long.</summary>
    internal bool IsWatched;

    internal float FallTime;

    internal float StillTime;

    /// <summary>Whether the ragdoll is simulated.</summary>
    public bool IsSimulated { get; private set; }

    /// <summary>The bodies of the bones below this object, parents first.</summary>
    public IReadOnlyList<PhysicsBody> Bodies
    {
        get
        {
            Collect();
            return _bodies;
        }
    }

    /// <summary>
    /// Whether the ragdoll has come to rest and lies where it fell, its bodies fixed: it costs the physics nothing
    /// and is woken by a push (a force, an impulse or a velocity given to one of its bodies).
    /// </summary>
    public bool IsLaidDown
    {
        get
        {
            Collect();
            return _bodies.Count > 0 && _bodies[0].IsLaidDown;
        }
    }

    /// <summary>The pelvis body, which carries the rest.</summary>
    public PhysicsBody? Hips
    {
        get
        {
            Collect();
            foreach (var b in _bodies)
            {
                if (b.Name == FighterBones.Hips)
                {
                    return b;
                }
            }

            return null;
        }
    }

    /// <summary>The collision group of everything under this object (never 0).</summary>
    internal int Group => _group != 0 ? _group : _group = PhysicsWorld.NextGroup();

    /// <summary>
    /// Gives every bone of <paramref name="skeletonRoot"/>'s <see cref="FighterBones"/> a body, a collider and a
    /// joint to its parent bone, all off (kinematic, colliders disabled), and puts a <see cref="Ragdoll"/> on
    /// <paramref name="fighterRoot"/>. <paramref name="totalMass"/> is shared between the bones by their size.
    /// </summary>
    public static Ragdoll Build(SceneObject fighterRoot, Transform skeletonRoot, float totalMass = 10f)
    {
        var ragdoll = fighterRoot.GetComponent<Ragdoll>() ?? fighterRoot.AddComponent<Ragdoll>();
        var shares = 0f;
        foreach (var definition in FighterBones.Definitions)
        {
            shares += RagdollLayout.For(definition.Name).MassShare;
        }

        foreach (var definition in FighterBones.Definitions)
        {
            var bone = skeletonRoot.FindDeep(definition.Name) ?? throw new InvalidOperationException($"'{skeletonRoot.SceneObject.Name}' has no bone '{definition.Name}'.");
            var layout = RagdollLayout.For(definition.Name);
            var obj = bone.SceneObject;
            var body = obj.GetComponent<PhysicsBody>() ?? obj.AddComponent<PhysicsBody>();
            body.Mass = totalMass * layout.MassShare / shares;
            body.IsKinematic = true;
            var collider = layout.AddCollider(obj);
            collider.Enabled = false;
            if (definition.Parent is not null)
            {
                var parentBody = skeletonRoot.FindDeep(definition.Parent)!.SceneObject.GetComponent<PhysicsBody>();
                obj.AddComponent<RagdollJoint>(j =>
                {
                    j.ConnectedBody = parentBody;
                    j.Axis = layout.Axis;
                    j.ConeAngle = layout.ConeAngle;
                    j.TwistMin = -layout.Twist;
                    j.TwistMax = layout.Twist;
                });
            }
        }

        ragdoll._bodies.Clear();
        return ragdoll;
    }

    /// <summary>Its lists of bodies and colliders are made as it comes into the scene, not at its first fall.</summary>
    protected internal override void OnCreate() => Collect();

    /// <summary>Switches the ragdoll on (simulated, colliders on) or off (kinematic, following the pose, colliders off).</summary>
    public void SetSimulated(bool simulated)
    {
        Collect();
        IsSimulated = simulated;

        // Colliders first: a body turning simulated should already carry its shapes.
        foreach (var c in _colliders)
        {
            c.Enabled = simulated;
        }

        foreach (var b in _bodies)
        {
            b.IsKinematic = !simulated;
        }
    }

    private void Collect()
    {
        if (_bodies.Count > 0)
        {
            return;
        }

        _colliders.Clear();
        CollectBelow(Transform, isRoot: true);
    }

    private void CollectBelow(Transform t, bool isRoot)
    {
        if (!isRoot)
        {
            if (t.SceneObject.GetComponent<PhysicsBody>() is { } body)
            {
                _bodies.Add(body);
                foreach (var c in t.SceneObject.Components)
                {
                    if (c is Collider collider and not CharacterController)
                    {
                        _colliders.Add(collider);
                    }
                }
            }
        }

        foreach (var child in t.Children)
        {
            CollectBelow(child, isRoot: false);
        }
    }
}

/// <summary>How each bone of a fighter is shaped, weighted and limited in its ragdoll.</summary>
internal readonly record struct RagdollLayout(float MassShare, Vector3 Axis, float ConeAngle, float Twist, int Kind, float Radius, float Length, Vector3 Center)
{
    private const int Sphere = 0;
    private const int Capsule = 1;
    private const int Box = 2;

    public static RagdollLayout For(string bone) => bone switch
    {
        FighterBones.Hips => new(3f, Vector3.UnitY, 30f, 20f, Box, 0.13f, 0.16f, Vector3.Zero),
        FighterBones.Spine => new(3f, Vector3.UnitY, 30f, 25f, Capsule, 0.13f, 0.34f, new Vector3(0f, 0.15f, 0f)),
        FighterBones.Head => new(1.5f, Vector3.UnitY, 35f, 40f, Sphere, 0.15f, 0f, new Vector3(0f, 0.1f, 0f)),
        FighterBones.Hair => new(0.3f, Vector3.UnitY, 15f, 10f, Sphere, 0.08f, 0f, new Vector3(0f, 0.03f, 0f)),
        FighterBones.UpperArmLeft or FighterBones.UpperArmRight => new(0.6f, -Vector3.UnitY, 80f, 45f, Capsule, 0.05f, 0.17f, new Vector3(0f, -0.085f, 0f)),
        FighterBones.LowerArmLeft or FighterBones.LowerArmRight => new(0.5f, -Vector3.UnitY, 70f, 30f, Capsule, 0.045f, FighterBones.SegmentLength, new Vector3(0f, -0.09f, 0f)),
        FighterBones.UpperLegLeft or FighterBones.UpperLegRight => new(1.2f, -Vector3.UnitY, 60f, 25f, Capsule, 0.065f, 0.19f, new Vector3(0f, -0.095f, 0f)),
        FighterBones.LowerLegLeft or FighterBones.LowerLegRight => new(1f, -Vector3.UnitY, 60f, 15f, Capsule, 0.06f, FighterBones.SegmentLength, new Vector3(0f, -0.09f, 0f)),
        _ => new(0.5f, -Vector3.UnitY, 45f, 20f, Sphere, 0.06f, 0f, Vector3.Zero),
    };

    public Collider AddCollider(SceneObject obj)
    {
        var radius = Radius;
        var length = Length;
        var center = Center;
        return Kind switch
        {
            Box => obj.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(radius * 2f, length, radius * 1.3f);
                b.Center = center;
            }),
            Capsule => obj.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = radius;
                c.Height = length;
                c.Center = center;
            }),
            _ => obj.AddComponent<SphereCollider>(s =>
            {
                s.Radius = radius;
                s.Center = center;
            }),
        };
    }
}
