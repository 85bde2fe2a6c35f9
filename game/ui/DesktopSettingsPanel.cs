using MergeSquad.Engine;

/// <summary>
/// The settings panel's desktop rows: a button per language, the current one lit, which switches the language
/// through <see cref="Language"/> and remembers the choice; and the volume slider beside the sound switch, dragged
/// or clicked along its track. Both are kept in the desktop's <see cref="WindowSettings"/> (in memory where the
/// host has none set up).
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
        for (var i = 0; i < LanguageButtons.Length; i++)
        {
            var option = i;
            LanguageButtons[i].AddListener(() => Choose(option));
        }
    }

    protected override void OnFirstFrame() => ShowVolume(_settings.Volume);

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
        for (var i = 0; i < LanguageButtons.Length; i++)
        {
            var color = i == current ? CurrentLanguageColor : OtherLanguageColor;
            var button = LanguageButtons[i];
            button.NormalColor = color;
            button.HoverColor = Color.Lerp(color, Color.White, 0.22f);
            button.PressedColor = Color.Lerp(color, Color.Black, 0.15f);
        }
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
