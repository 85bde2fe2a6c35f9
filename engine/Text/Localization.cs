using MergeSquad.Engine.Diagnostics;

namespace MergeSquad.Engine.Text;

/// <summary>A language the game has a table for.</summary>
public sealed record LanguageInfo(string Code, string Name);

/// <summary>
/// Translation tables by language. <see cref="Translate"/> has no fallback: a key missing from the current
/// table gives an empty string, so a gap shows as a gap rather than as another language.
/// </summary>
public sealed class Localization
{
    private readonly List<LanguageInfo> _languages = [];
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private IReadOnlyDictionary<string, string> _current = new Dictionary<string, string>();

    public IReadOnlyList<LanguageInfo> Languages => _languages;

    public LanguageInfo? Current { get; private set; }

    /// <summary>Raised after every change of the current language.</summary>
    public event Action? LanguageChanged;

    /// <summary>Adds (or replaces) a language's table. The first language added becomes the current one.</summary>
    public void AddLanguage(string code, string name, IReadOnlyDictionary<string, string> table)
    {
        _languages.RemoveAll(l => string.Equals(l.Code, code, StringComparison.OrdinalIgnoreCase));
        var info = new LanguageInfo(code, name);
        _languages.Add(info);
        _tables[code] = table;
        if (Current is null || string.Equals(Current.Code, code, StringComparison.OrdinalIgnoreCase))
        {
            Current = info;
            _current = table;
        }
    }

    public string Translate(string key) => _current.TryGetValue(key, out var text) ? text : string.Empty;

    /// <summary>Makes the language with that name ("English") or code ("en") current. False if there is none.</summary>
    public bool SetLanguage(string nameOrCode)
    {
        LanguageInfo? found = null;
        foreach (var l in _languages)
        {
            if (string.Equals(l.Name, nameOrCode, StringComparison.OrdinalIgnoreCase)
                || string.Equals(l.Code, nameOrCode, StringComparison.OrdinalIgnoreCase))
            {
                found = l;
                break;
            }
        }

        if (found is null)
        {
            return false;
        }

        if (found != Current)
        {
            Current = found;
            _current = _tables[found.Code];
            LanguageChanged?.Invoke();
        }

        return true;
    }

    /// <summary>
    /// Loads every "*.txt" table of a folder. A table is UTF-8 text: "# comment" lines, a "@language = Name"
    /// line, and "key = text" lines, where "\n" in a text stands for a line break. Unreadable files are skipped.
    /// </summary>
    public static Localization LoadFolder(string folder, GameLog? log = null, string preferredFirst = "en")
    {
        var localization = new Localization();
        if (!Directory.Exists(folder))
        {
            log?.Write($"no language tables in '{folder}'");
            return localization;
        }

        var files = Directory.GetFiles(folder, "*.txt");
        Array.Sort(files, (a, b) =>
        {
            var aFirst = Path.GetFileNameWithoutExtension(a) == preferredFirst;
            var bFirst = Path.GetFileNameWithoutExtension(b) == preferredFirst;
            return aFirst == bFirst ? string.CompareOrdinal(a, b) : aFirst ? -1 : 1;
        });

        foreach (var file in files)
        {
            try
            {
                var code = Path.GetFileNameWithoutExtension(file);
                var (name, table) = ParseTable(File.ReadAllLines(file));
                localization.AddLanguage(code, name ?? code, table);
            }
            catch (IOException e)
            {
                log?.Write($"language table '{file}' could not be read: {e.Message}");
            }
        }

        return localization;
    }

    public static (string? Name, Dictionary<string, string> Table) ParseTable(IEnumerable<string> lines)
    {
        string? name = null;
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                continue;
            }

            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim().Replace("\\n", "\n", StringComparison.Ordinal);
            if (key == "@language")
            {
                name = value;
            }
            else
            {
                table[key] = value;
            }
        }

        return (name, table);
    }
}
