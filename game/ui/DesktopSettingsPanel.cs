using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// The settings panel's desktop rows: a button per language, the current one lit, which switches the language
/// through <see cref="Language"/> and remembers the choice; and the volume slider beside the sound switch, dragged
/// or clicked along its track; "reduce motion" and the interface size, a tenth at a time. All are kept in the
/// desktop's <see cref="WindowSettings"/> (in memory where the host has none set up).
/// </summary>
public sealed class DesktopSettingsPanel : Component
{
    public Language Language = null!;

    /// <summary>One per language option, in the options' order.</summary>
    public Button[] LanguageButtons = [];

    public Color CurrentLanguageColor = new(0.32f, 0.82f, 0.45f);

    public Color OtherLanguageColor = new(0.31f, 0.70f, 1f);

    /// <summary>The hit area of the volume slider; a press on it moves the value to the pointer and drags it.</summary>
    public Button VolumeTrack = null!;

    public Slider VolumeBar = null!;

    /// <summary>The slider's handle, moved along the bar to the value.</summary>
    public LayoutRect? VolumeKnob;

    public Button ReduceMotionButton = null!;

    /// <summary>Shown in the box of "reduce motion" while it is on.</summary>
    public SceneObject? ReduceMotionMark;

    public Button ScaleDown = null!;

    public Button ScaleUp = null!;

    public TextLabel ScaleLabel = null!;

    private const string ScaleKey = "InterfaceScale";
    private const float ScaleStep = 0.1f;

    private WindowSettings _settings = null!;
    private bool _dragging;
    private int _shownLanguage = -2;

    public WindowSettings Settings => _settings;

    protected override void OnCreate()
    {
        if (Host.Services.TryGet<WindowSettings>() is not { } settings)
        {
            settings = WindowSettings.InMemory();
            Host.Services.Set(settings);
        }

        _settings = settings;

        // The engine's effects read the wish from the host; the settings are where it is kept.
        Host.Services.Set(settings.Motion);
        ReduceMotionButton.AddListener(ToggleReduceMotion);
        ScaleDown.AddListener(() => ChangeScale(-1));
        ScaleUp.AddListener(() => ChangeScale(1));
        for (var i = 0; i < LanguageButtons.Length; i++)
        {
            var option = i;
            LanguageButtons[i].AddListener(() => Choose(option));
        }
    }

    protected override void OnFirstFrame()
    {
        ShowVolume(_settings.Volume);
        ShowReduceMotion();
    }

    protected override void OnFrame()
    {
        ShowLanguage();
        if (Input.PointerPressed && VolumeTrack.IsHovered)
        {
            _dragging = true;
        }

        if (!_dragging)
        {
            return;
        }

        var track = VolumeBar.ScreenRect;
        if (track.Width > 0f)
        {
            var volume = Math.Clamp((Input.PointerPosition.X - track.X) / track.Width, 0f, 1f);
            _settings.Volume = volume;
            ShowVolume(volume);
        }

        if (!Input.PointerHeld || Input.PointerReleased)
        {
            _dragging = false;
            _settings.Save(Host.Log);
        }
    }

    private void Choose(int option)
    {
        Language.SelectLanguage(option);
        _settings.Language = Language.LanguageShortNames[option];
        _settings.Save(Host.Log);
        ShowLanguage();
    }

    private void ShowLanguage()
    {
        var current = Language.OptionOf(Host.Localization.Current?.Code);
        if (current == _shownLanguage)
        {
            return;
        }

        _shownLanguage = current;
        ShowScale();
        for (var i = 0; i < LanguageButtons.Length; i++)
        {
            var color = i == current ? CurrentLanguageColor : OtherLanguageColor;
            var button = LanguageButtons[i];
            button.NormalColor = color;
            button.HoverColor = Color.Lerp(color, Color.White, 0.22f);
            button.PressedColor = Color.Lerp(color, Color.Black, 0.15f);
        }
    }

    private void ToggleReduceMotion()
    {
        _settings.ReduceMotion = !_settings.ReduceMotion;
        _settings.Save(Host.Log);
        ShowReduceMotion();
    }

    private void ChangeScale(int steps)
    {
        // Whole percents, so ten steps up and ten down come back to exactly where they began.
        var percent = (int)MathF.Round(_settings.InterfaceScale * 100f) + (steps * (int)MathF.Round(ScaleStep * 100f));
        var scale = Math.Clamp(percent / 100f, WindowSettings.MinInterfaceScale, WindowSettings.MaxInterfaceScale);
        if (scale == _settings.InterfaceScale)
        {
            return;
        }

        _settings.InterfaceScale = scale;
        _settings.Save(Host.Log);
        ShowScale();
    }

    private void ShowReduceMotion()
    {
        var color = _settings.ReduceMotion ? CurrentLanguageColor : OtherLanguageColor;
        ReduceMotionButton.NormalColor = color;
        ReduceMotionButton.HoverColor = Color.Lerp(color, Color.White, 0.22f);
        ReduceMotionButton.PressedColor = Color.Lerp(color, Color.Black, 0.15f);
        ReduceMotionMark?.SetActive(_settings.ReduceMotion);
    }

    private void ShowScale()
    {
        var percent = (int)MathF.Round(_settings.InterfaceScale * 100f);
        var format = Host.Localization.Translate(ScaleKey);
        ScaleLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format.Length > 0 ? format : "{0} %", percent);
        ScaleDown.Interactable = percent > (int)MathF.Round(WindowSettings.MinInterfaceScale * 100f);
        ScaleUp.Interactable = percent < (int)MathF.Round(WindowSettings.MaxInterfaceScale * 100f);
    }

    private void ShowVolume(float volume)
    {
        VolumeBar.Value = VolumeBar.MinValue + (volume * (VolumeBar.MaxValue - VolumeBar.MinValue));
        if (VolumeKnob is not null)
        {
            var width = VolumeBar.Layout?.Size.X ?? 0f;
            VolumeKnob.AnchoredPosition = VolumeKnob.AnchoredPosition with { X = (volume - 0.5f) * width };
        }
    }
}
