using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The fight's 1× / 2× switch on the in-game screen. The choice is remembered; the battle camera, the one place
/// that sets the time scale with the physics step, applies it from the fight's start and at once on a switch.
/// </summary>
public sealed class FightSpeedSwitch : Component
{
    public const float FastTimeScale = 2f;

    public Button? SpeedButton;
    public TextLabel? SpeedLabel;

    private CameraController? _camera;

    public bool IsFast { get; private set; }

    /// <summary>Bound to the switch.</summary>
    public void Toggle()
    {
        IsFast = !IsFast;
        Store.SetInt(SaveFormat.FightSpeed, IsFast ? SaveFormat.DoubleSpeed : SaveFormat.NormalSpeed);
        _camera?.SetFightTimeScale(IsFast ? FastTimeScale : 1f);
        Show();
    }

    protected override void OnCreate()
    {
        _camera = GetComponent<CameraController>();
        IsFast = Store.GetInt(SaveFormat.FightSpeed) == SaveFormat.DoubleSpeed;
        if (_camera is not null)
        {
            _camera.FightTimeScale = IsFast ? FastTimeScale : 1f;
        }
    }

    protected override void OnFirstFrame()
    {
        SpeedButton?.AddListener(Toggle);
        Show();
    }

    private void Show()
    {
        if (SpeedLabel is not null)
        {
            SpeedLabel.Text = IsFast ? "2×" : "1×";
        }
    }
}
