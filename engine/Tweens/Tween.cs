using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go back and forth: the second loop returns to the start value.</summary>
    Yoyo,
}

public enum Ease
{
    Linear,
    OutQuad,
    InQuad,
    InOutQuad,
    InOutSine,
    OutBack,
    OutCubic,
}

internal enum TweenKind
{
    Scale,
    Rotation,
}

/// <summary>
/// A running tween of a transform's scale or rotation. Settings chain: <c>t.SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear)</c>.
/// A handle is valid until the tween completes or is killed; after that its engine may hand the same object to a
/// later tween, so keep no handle past that point (chaining settings right after the start is always safe).
/// </summary>
public sealed class Tween
{
    private Action? _onComplete;
    private bool _isActive;

    internal Tween(TweenEngine engine) => Engine = engine;

    public Transform Target { get; private set; } = null!;

    public float Duration { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Counts real time instead of game time (an interface animation that plays while the game is paused).</summary>
    public bool UsesRealTime { get; private set; }

    public bool IsActive
    {
        get => _isActive;
        internal set
        {
            if (_isActive == value)
            {
                return;
            }

            _isActive = value;
            if (Target is { } target)
            {
                target.ActiveTweens += value ? 1 : -1;
            }
        }
    }

    public int CompletedLoops { get; private set; }

    internal TweenKind Kind { get; private set; }

    internal TweenEngine Engine { get; }

    internal Vector3 FromScale { get; set; }

    internal Vector3 ToScale { get; set; }

    internal Quaternion FromRotation { get; set; }

    internal Quaternion ToRotation { get; set; }

    /// <summary>Its completion handlers are still to run or running: until they are done it must not go back to the free list.</summary>
    internal bool AwaitsCompletion { get; set; }

    /// <summary>On the engine's free list, so it is never put there twice.</summary>
    internal bool IsFree { get; set; }

    private float Elapsed { get; set; }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to where it would have ended.</summary>
    public void Kill(bool complete = false) => Engine.Kill(this, complete);

    /// <summary>Advances by <paramref name="delta"/> seconds; false once the tween has finished.</summary>
    internal bool Advance(float delta)
    {
        if (Duration <= 0f)
        {
            Apply(EndProgress());
            return false;
        }

        Elapsed += delta;
        while (Elapsed >= Duration)
        {
            Elapsed -= Duration;
            CompletedLoops++;
            if (Loops >= 0 && CompletedLoops >= Loops)
            {
                Apply(EndProgress());
                return false;
            }
        }

        var t = Elapsed / Duration;
        var backwards = LoopType == LoopType.Yoyo && (CompletedLoops & 1) == 1;
        Apply(backwards ? 1f - Eased(t) : Eased(t));
        return true;
    }

    /// <summary>Where the tween ends: at the end of its last loop (the start again after an even number of yo-yos).</summary>
    internal float EndProgress()
    {
        var lastLoop = Loops >= 0 ? Loops - 1 : CompletedLoops;
        return LoopType == LoopType.Yoyo && (lastLoop & 1) == 1 ? 0f : 1f;
    }

    internal void Apply(float progress)
    {
        switch (Kind)
        {
            case TweenKind.Scale:
                Target.LocalScale = Vector3.Lerp(FromScale, ToScale, progress);
                break;
            case TweenKind.Rotation:
                Target.Rotation = Quaternion.Slerp(FromRotation, ToRotation, progress);
                break;
        }
    }

    internal void RaiseComplete() => _onComplete?.Invoke();

    /// <summary>Every setting back to that of a new tween, so a reused object carries nothing of its last use.</summary>
    internal void Start(Transform target, TweenKind kind, float duration)
    {
        Target = target;
        Kind = kind;
        Duration = Math.Max(0f, duration);
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        UsesRealTime = false;
        CompletedLoops = 0;
        Elapsed = 0f;
        FromScale = default;
        ToScale = default;
        FromRotation = default;
        ToRotation = default;
        _onComplete = null;
        AwaitsCompletion = false;
        IsFree = false;
        IsActive = true;
    }

    /// <summary>Drops the completion handler on the way to the free list: it may hold on to a whole scene.</summary>
    internal void Release()
    {
        IsActive = false;
        AwaitsCompletion = false;
        IsFree = true;
        _onComplete = null;
    }

    private float Eased(float t) => Ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        Ease.OutBack => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
        _ => t,
    };
}
