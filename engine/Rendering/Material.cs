namespace MergeSquad.Engine;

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

    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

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
        _keywords.Add(keyword);
        EmissionEnabled = _keywords.Contains(EmissionKeyword);
    }

    public void DisableKeyword(string keyword)
    {
        _keywords.Remove(keyword);
        EmissionEnabled = _keywords.Contains(EmissionKeyword);
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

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
        var copy = new Material { Color = Color, EmissionColor = EmissionColor };
        foreach (var keyword in _keywords)
        {
            copy._keywords.Add(keyword);
        }

        copy.EmissionEnabled = EmissionEnabled;
        if (_extraColors is not null)
        {
            copy._extraColors = new Dictionary<string, Color>(_extraColors, StringComparer.Ordinal);
        }

        return copy;
    }

    private Dictionary<string, Color>? _extraColors;
}
