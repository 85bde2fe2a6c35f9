using System.Collections;
using System.Numerics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Moves the main camera: from the board pose it has in the scene to the fight pose when the fight starts, one
/// physics step at a time; and, at the last enemy's death, a short slow-motion follow of its thrown body. It is
/// the one place that sets the time scale together with the physics step, so steps keep their real-time pace.
/// With <see cref="FitFightPose"/> the fight pose is worked out from the fight itself: along the designer's
/// rotation, as near as both sides (health bars included) fit between the interface's top and bottom bands.
/// </summary>
public sealed class CameraController : Component
{
    public Vector3 FightPosition;
    public Quaternion FightRotation = Quaternion.Identity;

    /// <summary>Fraction of the flight covered per physics step.</summary>
    public float Speed = 0.02f;

    public Vector3 Offset;
    public Vector3 AdditionalVelocity;
    public float FinalMoveSpeed;
    public Vector3 DesiredRotation;
    public float DurationSlow;
    public float SlowTimeScale = 1f;

    /// <summary>
    /// How fast the last enemy's body turns over as it is thrown, in radians a second of game time: the slow phase
    /// lasts only a tenth of a second of it, and the body must lie across the air by its end, not stand in it.
    /// </summary>
    public float FinalTumble = 35f;

    /// <summary>
    /// The pace of the fight the player chose (1 or 2). It holds from the fight's start to its end; the final slow
    /// motion keeps its own scale, and an advertisement's pause, which gives back normal time, is followed by it again.
    /// </summary>
    public float FightTimeScale = 1f;

    /// <summary>Frame the living fighters of both sides instead of standing at a fixed <see cref="FightPosition"/>.</summary>
    public bool FitFightPose;

    /// <summary>The interface's widgets shown over the fight; the fight is framed clear of their bands.</summary>
    public LayoutRect[] HudRects = [];

    /// <summary>
    /// Degrees the fight view turns about the vertical for each unit of width over height below
    /// <see cref="FightReferenceAspect"/> (and back for each above): a wider screen looks more across the field,
    /// where the two sides spread over its width, a squarer one more along it.
    /// </summary>
    public float FightYawPerAspect;

    public float FightReferenceAspect = 16f / 9f;

    /// <summary>Free room kept around the framed fight, as a fraction of the screen.</summary>
    public float FightMargin = 0.04f;

    /// <summary>The nearest the fight camera comes to the nearest fighter, along its view.</summary>
    public float FightNearest = 6f;

    /// <summary>How quickly the framing follows the fight (seconds to cover about two thirds of a change).</summary>
    public float FightFollowSeconds = 0.9f;

    /// <summary>Room the final move keeps between the camera and any fighter, more than the near plane needs.</summary>
    public float FinalMoveClearance = 0.6f;

    /// <summary>How far the camera punches toward the fight at a kill, and for how long.</summary>
    public float KillKick = 0.25f;

    public float KillKickSeconds = 0.16f;

    private const float MaxReturnSeconds = 3f;
    private const float MaxFinalMoveBack = 10f;
    private const float KillerFrameFraction = 0.8f;
    private const float ReferenceFrameRate = 60f;

    // From the feet to just over the health bar, and about as wide as the bar: what must show of a fighter.
    private const float FramedTop = 2f;
    private const float FramedHalfWidth = 0.45f;

    private readonly float _additionFixedTimeScale = 0.02f;
    private readonly List<SceneObject> _found = [];
    private IReadOnlyList<NewSingleCharacter> _enemies = [];
    private Transform? _closingTarget;
    private NewSingleCharacter? _closingFollowed;
    private NewSingleCharacter? _closingKiller;
    private long _closingFrame;
    private NewSingleCharacter? _lastEnemy;
    private Transform _cameraTransform = null!;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private float _time;
    private bool _needToMove;
    private bool _fightPaced;
    private NewFightController? _fight;
    private Camera _camera = null!;
    private readonly List<NewSingleCharacter> _everyone = [];
    private bool _framing;
    private bool _snapFraming;
    private bool _finalMove;
    private bool _finalMoveDone;
    private int _framedWidth;
    private int _framedHeight;
    private float _kickLeft;
    private Quaternion _fightRotation = Quaternion.Identity;

    public bool IsFlying => _needToMove;

    /// <summary>True from the last enemy's fall until the camera is back home.</summary>
    public bool IsFinalMoveRunning => _finalMove;

    /// <summary>The final move's pace: its slow motion, or normal time for a player who asked for reduced motion.</summary>
    private float FinalMoveTimeScale => MotionPreference.IsReduced(Host) ? 1f : SlowTimeScale;

    public void StartCameraMovement()
    {
        _needToMove = true;
        RecordEnemies();
        ChangeTimeScale(FightTimeScale);
        _fightPaced = true;
        if (FitFightPose && !_finalMoveDone)
        {
            _framing = true;
            _snapFraming = true;
            _fightRotation = FightRotation;
            UpdateFraming();
        }
    }

    /// <summary>The player switched the fight speed: a fight under way takes it at once.</summary>
    public void SetFightTimeScale(float scale)
    {
        FightTimeScale = scale;
        if (_fightPaced && Time.TimeScale > 0f)
        {
            ChangeTimeScale(scale);
        }
    }

    /// <summary>At an enemy's death: remembers the survivor when one is left, and follows it when it falls.</summary>
    public void TryLastCameraMove(NewSingleCharacter enemy)
    {
        var living = 0;
        for (var i = 0; i < _enemies.Count; i++)
        {
            if (!_enemies[i].IsDead)
            {
                living++;
            }
        }

        if (_lastEnemy is not null && _lastEnemy == enemy)
        {
            LastMove(_lastEnemy);
        }
        else if (!_finalMove && !MotionPreference.IsReduced(Host))
        {
            _kickLeft = KillKickSeconds;
        }

        if (living == 1)
        {
            for (var i = 0; i < _enemies.Count; i++)
            {
                if (!_enemies[i].IsDead)
                {
                    _lastEnemy = _enemies[i];
                    break;
                }
            }
        }
    }

    /// <summary>Preset: follow the last enemy from behind and above.</summary>
    public void EnableForwardFinalMove()
    {
        Offset = new Vector3(-2f, 2f, 0f);
        AdditionalVelocity = new Vector3(10f, 20f, 0f);
        FinalMoveSpeed = 0.125f;
        DesiredRotation = new Vector3(50f, 90f, 0f);
        DurationSlow = 0.1f;
        SlowTimeScale = 0.05f;
    }

    /// <summary>Preset: follow the last enemy from its side.</summary>
    public void EnableSideFinalMove()
    {
        Offset = new Vector3(0f, 0.5f, 1f);
        AdditionalVelocity = new Vector3(10f, 20f, 0f);
        FinalMoveSpeed = 0.125f;
        DesiredRotation = new Vector3(20f, 180f, 0f);
        DurationSlow = 0.1f;
        SlowTimeScale = 0.05f;
    }

    protected override void OnCreate() => _fight = GetComponent<NewFightController>();

    // The slowdown is the final move's own: a scene left in the middle of it must not hand it to the next one,
    // whose physics would run in the slow move's tiny steps.
    protected override void OnDestroyed()
    {
        if (_finalMove)
        {
            ChangeTimeScale(1f);
        }
    }

    protected override void OnFirstFrame()
    {
        StartRoutine(FollowThenReturn());
        _camera = Camera.MainOf(Scene)!;
        _cameraTransform = _camera.Transform;
        _startPosition = _cameraTransform.Position;
        _startRotation = _cameraTransform.Rotation;
    }

    protected override void OnFrame()
    {
        if (!_fightPaced)
        {
            return;
        }

        if (_fight is { IsFighting: false })
        {
            // Lost, or won without the final move: what follows the fight runs at normal time.
            _fightPaced = false;
            if (Time.TimeScale != 1f && Time.TimeScale > 0f)
            {
                ChangeTimeScale(1f);
            }
        }
        else if (Time.TimeScale == 1f && FightTimeScale != 1f)
        {
            ChangeTimeScale(FightTimeScale);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_fight is { IsFighting: false, FightNumber: 0 })
        {
            // On the board: room for everyone the closing shot keeps clear of, before the fight.
            _everyone.EnsureCapacity(_fight.FieldRoom);
        }

        if (_framing && !_finalMove)
        {
            UpdateFraming();
        }

        if (!_needToMove)
        {
            if (_framing && !_finalMove)
            {
                // At the fight pose: it follows the fight as it closes in, and a kill punches it briefly forward.
                _cameraTransform.Position = FightPosition + Kick();
                _cameraTransform.Rotation = _fightRotation;
            }

            return;
        }

        _time += Speed;
        if (_time >= 1f)
        {
            _needToMove = false;
            _time = 1f;
        }

        var t = Math.Clamp(_time, 0f, 1f);
        _cameraTransform.Position = Vector3.Lerp(_startPosition, FightPosition, t);
        _cameraTransform.Rotation = Quaternion.Lerp(_startRotation, _framing ? _fightRotation : FightRotation, t);
    }

    /// <summary>Moves the fight pose toward the one that frames the living fighters on this screen.</summary>
    private void UpdateFraming()
    {
        if (_fight is null || _camera is null)
        {
            return;
        }

        // Once the fight is over the pose holds, unless the window changes shape under it.
        var width = Host.Screen.Width;
        var height = Host.Screen.Height;
        var resized = width != _framedWidth || height != _framedHeight;
        if (!_fight.IsFighting && !_snapFraming && !resized)
        {
            return;
        }

        var turn = (FightReferenceAspect - _camera.Aspect) * FightYawPerAspect * MathUtil.Deg2Rad;
        _fightRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * FightRotation);
        var fit = new ViewFit(_fightRotation, _camera.FieldOfView, _camera.Aspect, SafeArea(height));
        var right = Vector3.Transform(Vector3.UnitX, _fightRotation) * FramedHalfWidth;
        var ahead = Vector3.Transform(Vector3.UnitZ, _fightRotation);
        ahead = Vector3.Normalize(new Vector3(ahead.X, 0f, ahead.Z) + new Vector3(0f, 1e-4f, 0f)) * FramedHalfWidth;
        AddLiving(ref fit, _fight.Allies, right, ahead);
        AddLiving(ref fit, _fight.Enemies, right, ahead);
        if (!fit.TrySolve(FightNearest, out var goal))
        {
            return;
        }

        _framedWidth = width;
        _framedHeight = height;
        if (_snapFraming || resized)
        {
            _snapFraming = false;
            FightPosition = goal;
            return;
        }

        var realStep = Time.PhysicsStep / Math.Max(1e-4f, Time.TimeScale);
        var k = 1f - MathF.Exp(-realStep / Math.Max(1e-3f, FightFollowSeconds));
        FightPosition = Vector3.Lerp(FightPosition, goal, k);
    }

    /// <summary>Each living fighter as a box: its feet and the top of its bar, as wide as the bar, as deep as its body.</summary>
    private static void AddLiving(ref ViewFit fit, IReadOnlyList<NewSingleCharacter> side, Vector3 right, Vector3 ahead)
    {
        for (var i = 0; i < side.Count; i++)
        {
            var fighter = side[i];
            if (fighter.IsDead)
            {
                continue;
            }

            var feet = fighter.Transform.Position;
            var top = feet + new Vector3(0f, FramedTop, 0f);
            fit.Add(feet - right);
            fit.Add(feet + right);
            fit.Add(top - right);
            fit.Add(top + right);
            fit.Add(feet - ahead);
            fit.Add(top + ahead);
        }
    }

    /// <summary>The screen between the lowest widget of the top band and the highest of the bottom one, in fractions.</summary>
    private Rect SafeArea(int height)
    {
        var (bottom, top) = InterfaceBands.Between(HudRects, height);
        var h = Math.Max(1f, height);
        var m = FightMargin;
        var low = (bottom / h) + m;
        var high = (top / h) - m;
        if (high - low < 0.2f)
        {
            // A band so full that little is left: frame on the whole screen rather than a sliver.
            low = m;
            high = 1f - m;
        }

        return new Rect(m, low, 1f - (2f * m), high - low);
    }

    /// <summary>The camera's punch toward the fight at a kill: in fast, out slower, gone in a moment.</summary>
    private Vector3 Kick()
    {
        if (_kickLeft <= 0f)
        {
            return Vector3.Zero;
        }

        var length = Math.Max(1e-3f, KillKickSeconds);
        var k = 1f - (_kickLeft / length);
        _kickLeft -= Time.PhysicsStep / Math.Max(1e-4f, Time.TimeScale);
        var shape = k < 0.25f ? k / 0.25f : 1f - ((k - 0.25f) / 0.75f);
        return Vector3.Transform(Vector3.UnitZ, _fightRotation) * (KillKick * shape);
    }

    private bool IsHome() =>
        Vector3.Distance(_cameraTransform.Position, _startPosition) < 0.05f
        && MathUtil.Angle(_cameraTransform.Rotation, _startRotation) < 0.5f;

    private void ChangeTimeScale(float scale)
    {
        Time.TimeScale = scale;
        Time.PhysicsStep = Time.TimeScale * _additionFixedTimeScale;
    }

    private void RecordEnemies()
    {
        _lastEnemy = null;

        // The fight has gathered them already, into room made before the fight.
        if (_fight is { IsFighting: true })
        {
            _enemies = _fight.Enemies;
            return;
        }

        _found.Clear();
        Scene.FindObjectsWithTag(TagManager.GetTag(TagType.EnemyCharacter), _found);
        var enemies = new NewSingleCharacter[_found.Count];
        for (var i = 0; i < _found.Count; i++)
        {
            enemies[i] = _found[i].GetComponent<NewSingleCharacter>()!;
        }

        _enemies = enemies;
    }

    private void LastMove(NewSingleCharacter lastEnemy)
    {
        _needToMove = false;
        _fightPaced = false;
        var body = lastEnemy.GetComponentInChildren<PhysicsBody>(includeInactive: true);
        if (body is not null)
        {
            body.AddVelocityChange(AdditionalVelocity);

            // The whole body flies, not only the bone the camera follows: the joints would otherwise soak the
            // throw up, and the body dropped a step away from where it fell.
            // And it tumbles: the higher a bone, the faster it goes along the throw, so the body turns head over
            // heels instead of rising upright like a statue.
            var along = new Vector3(AdditionalVelocity.X, 0f, AdditionalVelocity.Z);
            along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.UnitX;
            var spin = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY)) * -FinalTumble;
            var pivot = body.Transform.Position;
            if (lastEnemy.GetComponent<Ragdoll>() is { } ragdoll)
            {
                var bones = ragdoll.Bodies;
                for (var i = 0; i < bones.Count; i++)
                {
                    var turn = Vector3.Cross(spin, bones[i].Transform.Position - pivot);
                    bones[i].AddVelocityChange(bones[i] == body ? turn : AdditionalVelocity + turn);
                    bones[i].AngularVelocity += spin;
                }
            }
        }

        ChangeTimeScale(FinalMoveTimeScale);
        _finalMove = true;
        _camera.ShowsWorldOverlays = false;
        GatherEveryone();

        // The shot's first step is made at once; the routine waiting since the board takes it on from the next.
        _closingTarget = body?.Transform ?? lastEnemy.Transform;
        _closingFollowed = lastEnemy;
        _closingKiller = NearestLivingAlly(lastEnemy);
        _closingFrame = Time.FrameCount;
        FollowStep(_closingTarget.Position, MathUtil.FromEulerDegrees(DesiredRotation), lastEnemy, _closingKiller);
        _lastEnemy = null;
    }

    private void GatherEveryone()
    {
        _everyone.Clear();
        if (_fight is not null)
        {
            _everyone.AddRange(_fight.Allies);
            _everyone.AddRange(_fight.Enemies);
        }
    }

    /// <summary>The squad fighter that stands nearest the fallen enemy: the one who struck, or the one beside it.</summary>
    private NewSingleCharacter? NearestLivingAlly(NewSingleCharacter enemy)
    {
        NewSingleCharacter? nearest = null;
        var best = float.PositiveInfinity;
        if (_fight is null)
        {
            return null;
        }

        var at = enemy.Transform.Position;
        var allies = _fight.Allies;
        for (var i = 0; i < allies.Count; i++)
        {
            var ally = allies[i];
            var d = Vector3.DistanceSquared(ally.Transform.Position, at);
            if (!ally.IsDead && d < best)
            {
                best = d;
                nearest = ally;
            }
        }

        return nearest;
    }

    /// <summary>
    /// The closing shot, started as the board opens and waiting there, so that the step the fight is won in makes
    /// no routine: it follows the thrown body in slow motion, then flies home.
    /// </summary>
    private IEnumerator FollowThenReturn()
    {
        while (true)
        {
            while (_closingTarget is null)
            {
                yield return null;
            }

            // Seen in the frame the shot began in (whose step was made as it began), the count starts with the next.
            if (Time.FrameCount == _closingFrame)
            {
                yield return null;
            }

            var target = _closingTarget!;
            var followed = _closingFollowed!;
            var killer = _closingKiller;
            var desired = MathUtil.FromEulerDegrees(DesiredRotation);

            // The slow phase counts the frames that begin after the slowdown: the frame it started in was measured
            // at full speed, and at 20 frames a second counting it took half of the phase away.
            // A pause (the window in the background, an advertisement) stops time and then lets it run at full
            // speed again: the slow phase takes its own pace back and counts none of the full-speed frame.
            var elapsed = Time.FrameDeltaTime;
            while (elapsed < DurationSlow)
            {
                FollowStep(target.Position, desired, followed, killer);
                yield return null;
                var slow = FinalMoveTimeScale;
                elapsed += Time.UnscaledDeltaTime * MathF.Min(Time.TimeScale, slow);
                if (Time.TimeScale > 0f && Time.TimeScale != slow)
                {
                    ChangeTimeScale(slow);
                }
            }

            elapsed = 0f;
            ChangeTimeScale(1f);

            // The throw is made for the slow shot: at full speed it would carry the body over the interface or out
            // of the window while the camera goes home. It drops near where the shot left it.
            FallenKeeper.EndThrow(followed);

            // The way back goes on past its nominal length until the camera is home: at 60 frames a second the
            // nominal tenth of a second covers only half the distance, which left the win screen over a tilted view.
            while (elapsed < DurationSlow || (!IsHome() && elapsed < MaxReturnSeconds))
            {
                MoveCamera(_startPosition, _startRotation);
                yield return null;
                elapsed += Time.FrameDeltaTime;
            }

            // Home again: the board's view fits this screen from the board pose, whatever the window did meanwhile.
            _camera.GetComponent<CameraFovFitter>()?.Refit();
            _camera.ShowsWorldOverlays = true;
            _finalMove = false;
            _finalMoveDone = true;
            _framing = false;
            _closingTarget = null;
            _closingFollowed = null;
            _closingKiller = null;
        }
    }

    /// <summary>
    /// One frame toward the designer's shot of the body (its position plus <see cref="Offset"/>, turned by
    /// <see cref="DesiredRotation"/>), pulled back along the view until the killer shows too, and lifted over
    /// any fighter that stands in the way.
    /// </summary>
    private void FollowStep(Vector3 focus, Quaternion desired, NewSingleCharacter followed, NewSingleCharacter? killer)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, desired);
        var right = Vector3.Transform(Vector3.UnitX, desired);
        var shot = focus + Offset;
        var back = 0f;
        if (killer is { IsDead: false })
        {
            // Slid across toward the killer by half the way between them, so the two share the frame evenly,
            // then backed off until both show.
            var feet = killer.Transform.Position;
            shot += right * (Vector3.Dot(feet - focus, right) * 0.5f);
            var side = right * FramedHalfWidth;
            var head = feet + new Vector3(0f, 1.3f, 0f);
            back = MathF.Max(MathF.Max(BackToShow(shot, desired, feet - side), BackToShow(shot, desired, feet + side)),
                MathF.Max(BackToShow(shot, desired, head - side), BackToShow(shot, desired, head + side)));
            back = MathF.Max(back, MathF.Max(BackToShow(shot, desired, focus - side), BackToShow(shot, desired, focus + side)));
        }

        var goal = shot - (forward * MathF.Min(back, MaxFinalMoveBack));
        var rotation = desired;
        for (var lift = 1; lift <= 8 && !IsClear(goal, focus, followed); lift++)
        {
            // Over the crowd, still looking at the point the shot was aimed at.
            var aim = shot + (forward * Vector3.Dot(focus - shot, forward));
            goal += new Vector3(0f, 0.6f, 0f);
            rotation = MathUtil.LookRotation(aim - goal);
        }

        MoveCamera(goal, rotation);
    }

    /// <summary>How far a camera at <paramref name="shot"/> must back off along its view for the point to show.</summary>
    private float BackToShow(Vector3 shot, Quaternion rotation, Vector3 point)
    {
        var local = Vector3.Transform(point - shot, Quaternion.Conjugate(rotation));
        var tanV = MathF.Tan(_camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) * KillerFrameFraction;
        var tanH = tanV * _camera.Aspect;
        return MathF.Max(0f, MathF.Max(MathF.Abs(local.X) / tanH, MathF.Abs(local.Y) / tanV) - local.Z);
    }

    private bool IsClear(Vector3 eye, Vector3 focus, NewSingleCharacter followed) =>
        FighterClearance.Nearest(_everyone, eye, out _) >= FinalMoveClearance
        && !FighterClearance.Blocks(_everyone, eye, focus, 0f, followed);

    /// <summary>A frame's share of the way toward a pose, the same share of real time at any frame rate, never inside a fighter.</summary>
    private void MoveCamera(Vector3 position, Quaternion rotation)
    {
        var factor = Math.Clamp(FinalMoveSpeed, 0f, 1f);
        var k = factor >= 1f ? 1f : 1f - MathF.Pow(1f - factor, Time.UnscaledDeltaTime * ReferenceFrameRate);
        var next = Vector3.Lerp(_cameraTransform.Position, position, k);
        _cameraTransform.Position = FighterClearance.PushOut(_everyone, next, FinalMoveClearance);
        _cameraTransform.Rotation = Quaternion.Lerp(_cameraTransform.Rotation, rotation, k);
    }
}
