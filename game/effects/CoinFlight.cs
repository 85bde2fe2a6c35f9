using System.Numerics;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// After a won fight, a handful of coins leap up from the field and fly into the money counter, which bumps as
/// each lands. Only a show: the money itself was paid hit by hit. It waits for the final slow-motion move to
/// end, and runs in real time.
/// </summary>
public sealed class CoinFlight : Component
{
    public NewFightController Fight = null!;
    public CameraController? CameraController;

    /// <summary>The counter the coins fly into.</summary>
    public LayoutRect Counter = null!;

    public Sprite Coin = GameSprites.Coin;
    public int Coins = 8;
    public float CoinSize = 46f;
    public float FlightSeconds = 0.7f;

    /// <summary>Seconds between two coins' take-offs.</summary>
    public float Stagger = 0.08f;

    private const float BumpSeconds = 0.18f;

    private LayoutRect[] _rects = [];
    private Vector2[] _from = [];
    private bool _pending;
    private bool _flying;
    private float _time;
    private float _bump;
    private Canvas _canvas = null!;
    private AudioClip _landing = null!;

    public bool IsFlying => _flying;

    protected override void OnCreate()
    {
        _canvas = GetComponentInParent<Canvas>()!;
        _landing = new AudioClip(SoundKinds.Coin);
        _rects = new LayoutRect[Coins];
        _from = new Vector2[Coins];
        for (var i = 0; i < Coins; i++)
        {
            var coin = Scene.CreateObject("FlyingCoin", Transform);
            var rect = coin.AddComponent<LayoutRect>();
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.Size = new Vector2(CoinSize);
            rect.Interactive = false;
            coin.AddComponent<Image>(image => image.Sprite = Coin);
            coin.SetActive(false);
            _rects[i] = rect;
        }

        Fight.FightEnded += OnFightEnded;
    }

    protected override void OnDestroyed() => Fight.FightEnded -= OnFightEnded;

    protected override void OnFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        if (_pending && CameraController is not { IsFinalMoveRunning: true })
        {
            _pending = false;
            Launch();
        }

        if (_bump > 0f)
        {
            _bump = Math.Max(0f, _bump - dt);
            var k = _bump / BumpSeconds;
            Counter.Transform.LocalScale = Vector3.One * (1f + (0.14f * MathF.Sin(k * MathF.PI)));
        }

        if (!_flying)
        {
            return;
        }

        _time += dt;
        var scale = Math.Max(1e-4f, _canvas.ScaleFor(Host.Screen.Width, Host.Screen.Height));
        var target = Counter.ScreenRect.Center / scale;
        var landed = 0;
        for (var i = 0; i < _rects.Length; i++)
        {
            var rect = _rects[i];
            var t = (_time - (i * Stagger)) / FlightSeconds;
            if (t < 0f)
            {
                continue;
            }

            if (t >= 1f)
            {
                if (rect.SceneObject.ActiveSelf)
                {
                    rect.SceneObject.SetActive(false);
                    // The counter's bump is a punch of scale, left out for a player who asked for reduced motion.
                    _bump = MotionPreference.IsReduced(Host) ? 0f : BumpSeconds;
                    AudioManager.Instance?.PlayClip(_landing, -1);
                }

                landed++;
                continue;
            }

            rect.SceneObject.SetActive(true);

            // A hop up from the field first, then a curve that speeds into the counter.
            var from = _from[i] / scale;
            var hop = from + new Vector2(((i % 3) - 1) * 40f, 90f);
            var ease = t * t;
            var a = Vector2.Lerp(from, hop, MathF.Min(1f, t * 2.5f));
            rect.AnchoredPosition = Vector2.Lerp(a, target, ease);
            rect.Size = new Vector2(CoinSize * (t < 0.15f ? 0.4f + (t / 0.15f * 0.8f) : 1.2f - (0.4f * ease)));
        }

        if (landed == _rects.Length)
        {
            _flying = false;
        }
    }

    private void OnFightEnded(bool win) => _pending = win;

    private void Launch()
    {
        var camera = Camera.MainOf(Scene);
        var centre = new Vector2(Host.Screen.Width * 0.5f, Host.Screen.Height * 0.45f);
        if (camera is not null && Fight.Enemies.Count > 0)
        {
            var sum = Vector3.Zero;
            foreach (var enemy in Fight.Enemies)
            {
                sum += enemy.Transform.Position;
            }

            var p = camera.WorldToScreenPoint(sum / Fight.Enemies.Count);
            if (p.Z > 0f && float.IsFinite(p.X))
            {
                centre = Vector2.Clamp(new Vector2(p.X, p.Y), new Vector2(60f), new Vector2(Host.Screen.Width - 60f, Host.Screen.Height - 60f));
            }
        }

        for (var i = 0; i < _from.Length; i++)
        {
            var angle = i * 2.39996f;
            _from[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (18f + (6f * i)));
        }

        _time = 0f;
        _flying = true;
    }
}
