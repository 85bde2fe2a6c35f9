namespace MergeSquad.Engine.Rendering;

/// <summary>
/// The surface of a renderer: a base colour, an emission colour that only shows while the emission keyword is
/// on, and named colour properties. Every renderer owns its instance, so a flash on one fighter never lights up
/// its twin copied from the same template.
/// </summary>
public sealed class Material
{
    /// <summary>The keyword that lets <see cref="EmissionColor"/> glow.</summary>
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>The property name of <see cref="EmissionColor"/>.</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>The property name of <see cref="Color"/>.</summary>
    public const string ColorProperty = "_Color";

    // The emission keyword is a flag of its own: a hit flash turns it on and off on every material of a fighter,
    // and a set made for it on the first hit of each would be the fight's garbage. Other keywords are rare.
    private HashSet<string>? _otherKeywords;
    private Dictionary<string, Color>? _extraColors;

    public Material()
    {
    }

    public Material(Color color) => Color = color;

    public Color Color { get; set; } = Color.White;

    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>True while <see cref="EmissionKeyword"/> is on: the renderer then adds <see cref="EmissionColor"/>.</summary>
    public bool EmissionEnabled { get; private set; }

    /// <summary>The emission the window adds to the lit colour: the emission colour while the keyword is on, else nothing.</summary>
    public Color EffectiveEmission => EmissionEnabled ? EmissionColor : Color.Clear;

    public void EnableKeyword(string keyword)
    {
        if (keyword == EmissionKeyword)
        {
            EmissionEnabled = true;
            return;
        }

        (_otherKeywords ??= new HashSet<string>(StringComparer.Ordinal)).Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        if (keyword == EmissionKeyword)
        {
            EmissionEnabled = false;
            return;
        }

        _otherKeywords?.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword) =>
        keyword == EmissionKeyword ? EmissionEnabled : _otherKeywords?.Contains(keyword) ?? false;

    /// <summary>Sets a colour property by name; the base and emission colours have their own names.</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty:
                Color = value;
                break;
            case EmissionColorProperty:
                EmissionColor = value;
                break;
            default:
                (_extraColors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[property] = value;
                break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        ColorProperty => Color,
        EmissionColorProperty => EmissionColor,
        _ => _extraColors is not null && _extraColors.TryGetValue(property, out var c) ? c : Color.Clear,
    };

    public bool HasProperty(string property) =>
        property is ColorProperty or EmissionColorProperty || (_extraColors?.ContainsKey(property) ?? false);

    /// <summary>A separate material with the same colours and keywords.</summary>
    public Material Clone()
    {
        var copy = new Material { Color = Color, EmissionColor = EmissionColor, EmissionEnabled = EmissionEnabled };
        if (_otherKeywords is not null)
        {
            copy._otherKeywords = new HashSet<string>(_otherKeywords, StringComparer.Ordinal);
        }

        if (_extraColors is not null)
        {
            copy._extraColors = new Dictionary<string, Color>(_extraColors, StringComparer.Ordinal);
        }

        return copy;
    }
}
