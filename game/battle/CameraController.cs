using System.Numerics;
using MergeSquad.Engine;

/// <summary>
/// Moves the main camera: from the board pose it has in the scene to the fight pose when the fight starts, one
/// physics step at a time; and, at the last enemy's death, a short slow-motion follow of its thrown body. It is
/// the one place that sets the time scale together with the physics step, so steps keep their real-time pace.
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

    private const float MaxReturnSeconds = 3f;

    private readonly float _additionFixedTimeScale = 0.02f;
    private readonly List<SceneObject> _found = [];
    private IReadOnlyList<NewSingleCharacter> _enemies = [];
    private NewSingleCharacter? _lastEnemy;
    private Transform _cameraTransform = null!;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private float _time;
    private bool _needToMove;
    private Transform? _followed;
    private bool _returning;
    private float _followElapsed;

    public bool IsFlying => _needToMove;

    public void StartCameraMovement()
    {
        _needToMove = true;
        RecordEnemies();
        ChangeTimeScale(1f);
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

    protected override void OnFirstFrame()
    {
        _cameraTransform = Camera.MainOf(Scene)!.Transform;
        _startPosition = _cameraTransform.Position;
        _startRotation = _cameraTransform.Rotation;
    }

    protected override void OnPhysicsStep()
    {
        if (!_needToMove)
        {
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
        _cameraTransform.Rotation = Quaternion.Lerp(_startRotation, FightRotation, t);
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
        if (GetComponent<NewFightController>() is { IsFighting: true } fight)
        {
            _enemies = fight.Enemies;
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
        var body = lastEnemy.GetComponentInChildren<PhysicsBody>(includeInactive: true);
        if (body is not null)
        {
            body.AddVelocityChange(AdditionalVelocity);
        }

        ChangeTimeScale(SlowTimeScale);
        _followed = body?.Transform ?? lastEnemy.Transform;
        _returning = false;
        _followElapsed = 0f;
        FollowThenReturn();
        _lastEnemy = null;
    }

    protected override void OnFrame()
    {
        if (_followed is not null)
        {
            FollowThenReturn();
        }
    }

    /// <summary>
    /// One frame of the closing shot, from the last fall to the end of the fight's frames: the camera closes on the
    /// thrown body in slow motion, then flies home. Kept in fields rather than a routine, which would be made in
    /// the step the fight is won.
    /// </summary>
    private void FollowThenReturn()
    {
        var factor = Math.Clamp(FinalMoveSpeed, 0f, 1f);
        if (!_returning)
        {
            if (_followElapsed < DurationSlow)
            {
                var desired = MathUtil.FromEulerDegrees(DesiredRotation);
                _cameraTransform.Position = Vector3.Lerp(_cameraTransform.Position, _followed!.Position + Offset, factor);
                _cameraTransform.Rotation = Quaternion.Lerp(_cameraTransform.Rotation, desired, factor);
                _followElapsed += Time.FrameDeltaTime;
                return;
            }

            _followElapsed = 0f;
            _returning = true;
            ChangeTimeScale(1f);
        }

        // The way back goes on past its nominal length until the camera is home: at 60 frames a second the
        // nominal tenth of a second covers only half the distance, which left the win screen over a tilted view.
        if (_followElapsed < DurationSlow || (!IsHome() && _followElapsed < MaxReturnSeconds))
        {
            _cameraTransform.Position = Vector3.Lerp(_cameraTransform.Position, _startPosition, factor);
            _cameraTransform.Rotation = Quaternion.Lerp(_cameraTransform.Rotation, _startRotation, factor);
            _followElapsed += Time.FrameDeltaTime;
            return;
        }

        _followed = null;
    }
}
