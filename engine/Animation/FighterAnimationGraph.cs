using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Animation;

/// <summary>What a fighter's animation is doing.</summary>
public enum FighterAnimationState
{
    Idle,
    Walk,
    Prepare,
    Attack,
    Punch,
    Floating,
    Spin,
    Dance,
    Dead,
}

/// <summary>
/// The fighter's animation: a state machine over the fighter parameters that poses the bones of
/// <see cref="FighterBones"/> found under the controller's object with the clips of <see cref="FighterClips"/>.
/// <list type="bullet">
/// <item>bools "IsWalking", "IsFloating", "Dance", "IsRanged"; floats "Speed" (pace of idle and walk),
/// "AttackSpeed" (pace of the attacks) and "Random" (0, 0.5 or 1: which idle rhythm and dance);</item>
/// <item>triggers "Prepare", "Attack", "Die", "Spin", and "Punch" (a blow without the attack event);</item>
/// <item>the layer "Ranged": the upper body of a ranged fighter (the raised hand, the throw), by its weight,
/// which starts at 1.</item>
/// </list>
/// Each attack raises <see cref="AttackEventName"/> once, at the blow of the melee clip or the release of the
/// throw; a lower "AttackSpeed" makes that moment come later. A trigger waits until a transition takes it: an
/// "Attack" that arrives before the current attack's blow starts the next attack right after that blow.
/// </summary>
public sealed class FighterAnimationGraph : AnimationGraph
{
    public const string AttackEventName = "AttackEvent";

    public const string IsWalking = "IsWalking";
    public const string IsRanged = "IsRanged";
    public const string IsFloating = "IsFloating";
    public const string Dance = "Dance";
    public const string Speed = "Speed";
    public const string AttackSpeed = "AttackSpeed";
    public const string Random = "Random";
    public const string Prepare = "Prepare";
    public const string Attack = "Attack";
    public const string Punch = "Punch";
    public const string Die = "Die";
    public const string Spin = "Spin";
    public const string RangedLayer = "Ranged";

    /// <summary>Seconds over which one state's pose fades into the next.</summary>
    public const float FadeTime = 0.12f;

    /// <summary>The graph every fighter can share.</summary>
    public static FighterAnimationGraph Shared { get; } = new();

    /// <summary>The state of a controller this graph has run, or Idle before its first update.</summary>
    public static FighterAnimationState StateOf(AnimationController controller) =>
        controller.GraphState is Runtime runtime ? runtime.State : FighterAnimationState.Idle;

    public override void Update(AnimationController controller, float deltaTime)
    {
        if (controller.GraphState is not Runtime runtime)
        {
            runtime = new Runtime(controller.SceneObject);
            controller.GraphState = runtime;
            if (!controller.TryGetLayerWeight(RangedLayer, out _))
            {
                controller.SetLayerWeight(RangedLayer, 1f);
            }
        }

        var dt = MathF.Max(0f, deltaTime);
        ChooseState(controller, runtime);
        Advance(controller, runtime, dt);
        if (controller.GraphState != runtime)
        {
            return;
        }

        Compose(controller, runtime);
        runtime.Apply(dt);
    }

    private static void ChooseState(AnimationController c, Runtime r)
    {
        if (r.State == FighterAnimationState.Dead)
        {
            return;
        }

        if (c.ConsumeTrigger(Die))
        {
            r.Enter(FighterAnimationState.Dead);
            return;
        }

        if (c.GetBool(IsFloating))
        {
            if (r.State != FighterAnimationState.Floating)
            {
                r.Enter(FighterAnimationState.Floating);
            }

            return;
        }

        if (r.State == FighterAnimationState.Floating)
        {
            r.Enter(Locomotion(c));
        }

        if (c.IsTriggerSet(Spin) && r.State != FighterAnimationState.Spin)
        {
            c.ConsumeTrigger(Spin);
            r.Enter(FighterAnimationState.Spin);
            return;
        }

        // An attack runs to its blow before anything but death or a lift can take over.
        var busy = (r.State is FighterAnimationState.Attack or FighterAnimationState.Punch && !r.EventPassed) || r.State == FighterAnimationState.Spin;
        if (busy)
        {
            return;
        }

        if (c.IsTriggerSet(Attack))
        {
            c.ConsumeTrigger(Attack);
            r.Enter(FighterAnimationState.Attack);
            return;
        }

        if (c.IsTriggerSet(Punch))
        {
            c.ConsumeTrigger(Punch);
            r.Enter(FighterAnimationState.Punch);
            return;
        }

        // Past its blow, an attack plays out unless the fighter sets off walking or another order comes.
        if (r.State is FighterAnimationState.Attack or FighterAnimationState.Punch && !c.GetBool(IsWalking) && !c.IsTriggerSet(Prepare))
        {
            return;
        }

        if (c.IsTriggerSet(Prepare))
        {
            c.ConsumeTrigger(Prepare);
            r.Enter(FighterAnimationState.Prepare);
            return;
        }

        if (r.State == FighterAnimationState.Prepare && r.Seconds < 1f && !c.GetBool(IsWalking))
        {
            return;
        }

        var next = c.GetBool(Dance) ? FighterAnimationState.Dance : Locomotion(c);
        if (next != r.State)
        {
            r.Enter(next);
        }
    }

    private static FighterAnimationState Locomotion(AnimationController c) => c.GetBool(IsWalking) ? FighterAnimationState.Walk : FighterAnimationState.Idle;

    private static void Advance(AnimationController c, Runtime r, float dt)
    {
        switch (r.State)
        {
            case FighterAnimationState.Idle:
            case FighterAnimationState.Walk:
                r.Seconds += dt * Math.Clamp(c.GetFloat(Speed, 1f), 0.05f, 10f);
                break;
            case FighterAnimationState.Attack:
            case FighterAnimationState.Punch:
                AdvanceAttack(c, r, dt);
                break;
            case FighterAnimationState.Prepare:
                r.Seconds += dt;
                r.Progress = MathF.Min(1f, r.Seconds / FighterClips.PrepareLength);
                break;
            case FighterAnimationState.Spin:
                r.Seconds += dt;
                r.Progress = MathF.Min(1f, r.Seconds / FighterClips.SpinLength);
                if (r.Progress >= 1f)
                {
                    r.Enter(c.GetBool(Dance) ? FighterAnimationState.Dance : Locomotion(c));
                }

                break;
            case FighterAnimationState.Dead:
                r.Seconds += dt;
                r.Progress = MathF.Min(1f, r.Seconds / FighterClips.DieLength);
                break;
            default:
                r.Seconds += dt;
                break;
        }
    }

    private static void AdvanceAttack(AnimationController c, Runtime r, float dt)
    {
        var ranged = c.GetBool(IsRanged);
        var length = ranged ? FighterClips.RangedAttackLength : FighterClips.MeleeAttackLength;
        var point = ranged ? FighterClips.RangedReleasePoint : FighterClips.MeleeBlowPoint;
        var pace = Math.Clamp(c.GetFloat(AttackSpeed, 1f), 0.01f, 100f);
        r.Seconds += dt;
        r.Progress = MathF.Min(1f, r.Progress + (dt * pace / length));
        if (!r.EventPassed && r.Progress >= point)
        {
            r.EventPassed = true;
            if (r.State == FighterAnimationState.Attack)
            {
                c.RaiseEvent(AttackEventName);
            }
        }

        if (r.Progress >= 1f && c.GraphState == r)
        {
            r.Enter(c.GetBool(Dance) ? FighterAnimationState.Dance : Locomotion(c));
        }
    }

    private static void Compose(AnimationController c, Runtime r)
    {
        var pose = r.Target;
        pose.Reset();
        var variant = c.GetFloat(Random);
        var ranged = c.GetBool(IsRanged);
        switch (r.State)
        {
            case FighterAnimationState.Idle:
                FighterClips.Idle(pose, r.Seconds, variant);
                break;
            case FighterAnimationState.Walk:
                FighterClips.Walk(pose, r.Seconds);
                break;
            case FighterAnimationState.Prepare:
                FighterClips.Prepare(pose, r.Progress);
                break;
            case FighterAnimationState.Attack:
                if (ranged)
                {
                    // The legs keep a stance; the throw itself lives on the ranged layer below.
                    FighterClips.Prepare(pose, 1f - r.Progress);
                }
                else
                {
                    FighterClips.MeleeAttack(pose, r.Progress);
                }

                break;
            case FighterAnimationState.Punch:
                FighterClips.MeleeAttack(pose, r.Progress);
                break;
            case FighterAnimationState.Floating:
                FighterClips.Floating(pose, r.Seconds);
                break;
            case FighterAnimationState.Spin:
                FighterClips.Spin(pose, r.Progress);
                break;
            case FighterAnimationState.Dance:
                FighterClips.Dance(pose, r.Seconds, variant);
                break;
            case FighterAnimationState.Dead:
                FighterClips.Die(pose, r.Progress);
                break;
        }

        if (!ranged || r.State is FighterAnimationState.Dead or FighterAnimationState.Floating or FighterAnimationState.Spin or FighterAnimationState.Punch)
        {
            return;
        }

        var weight = c.GetLayerWeight(RangedLayer);
        if (weight <= 0f)
        {
            return;
        }

        var layer = r.Layer;
        layer.CopyFrom(pose);
        if (r.State == FighterAnimationState.Attack)
        {
            FighterClips.RangedAttack(layer, r.Progress);
        }
        else
        {
            FighterClips.RangedHold(layer, r.Seconds);
        }

        pose.BlendUpperBodyToward(layer, weight);
    }

    private static Quaternion YawOf(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var flat = new Vector2(forward.X, forward.Z);
        return flat.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Y));
    }

    /// <summary>One controller's place in the graph, its bones and its pose buffers.</summary>
    private sealed class Runtime
    {
        private readonly Transform?[] _bones = new Transform?[FighterPose.BoneCount];
        private readonly Vector3 _hipsRest;
        private readonly FighterPose _shown = new();
        private readonly FighterPose _fadeFrom = new();
        private float _fade = 1f;
        private bool _posed;
        private Quaternion _hipsApplied = Quaternion.Identity;
        private Quaternion _hipsFacing = Quaternion.Identity;

        public Runtime(SceneObject animated)
        {
            for (var i = 0; i < FighterPose.BoneCount; i++)
            {
                _bones[i] = animated.Transform.FindDeep(FighterPose.BoneNames[i]);
            }

            _hipsRest = Vector3.Zero;
            foreach (var definition in FighterBones.Definitions)
            {
                if (definition.Name == FighterBones.Hips)
                {
                    _hipsRest = definition.RestOffset;
                }
            }
            Target.Reset();
            _shown.Reset();
        }

        public FighterAnimationState State { get; private set; }

        /// <summary>Seconds in the state (scaled by "Speed" for idle and walk).</summary>
        public float Seconds { get; set; }

        /// <summary>0 to 1 through a one-shot clip.</summary>
        public float Progress { get; set; }

        public bool EventPassed { get; set; }

        public FighterPose Target { get; } = new();

        public FighterPose Layer { get; } = new();

        public void Enter(FighterAnimationState state)
        {
            State = state;
            Seconds = 0f;
            Progress = 0f;
            EventPassed = false;
            _fadeFrom.CopyFrom(_shown);
            _fade = _posed ? 0f : 1f;
        }

        public void Apply(float dt)
        {
            _posed = true;
            if (_fade < 1f)
            {
                _fade = MathF.Min(1f, _fade + (dt / FadeTime));
                _shown.CopyFrom(_fadeFrom);
                _shown.BlendToward(Target, FighterClips.Smooth(_fade));
            }
            else
            {
                _shown.CopyFrom(Target);
            }

            for (var i = 1; i < FighterPose.BoneCount; i++)
            {
                if (_bones[i] is { } bone)
                {
                    bone.LocalRotation = _shown.Rotations[i];
                }
            }

            if (_bones[FighterPose.Hips] is { } hips)
            {
                // A fighter may turn by its hips (a look-at on that bone): a turn about the vertical made since the
                // last pose is kept, and the pose plays on top of it.
                var current = hips.LocalRotation;
                if (MathUtil.Angle(current, _hipsApplied) > 0.01f)
                {
                    var pose = Quaternion.Inverse(_hipsFacing) * _hipsApplied;
                    _hipsFacing = YawOf(current * Quaternion.Inverse(pose));
                }

                hips.LocalRotation = _hipsFacing * _shown.Rotations[FighterPose.Hips];
                _hipsApplied = hips.LocalRotation;
                hips.LocalPosition = _hipsRest + _shown.HipsOffset;
            }
        }
    }
}
