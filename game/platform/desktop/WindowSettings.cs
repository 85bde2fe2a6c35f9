using System.Text;
using System.Text.Json;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;

/// <summary>
/// The desktop's own settings, kept apart from the progress store: where the window was and how big, whether it was
/// full screen, the language the player chose and the sound volume. One small JSON file in the data folder. A file
/// that is missing, unreadable or not JSON gives the defaults; a value that is missing or of the wrong kind gives
/// that value's default and keeps the rest. To add a setting: a property with its default, one line in
/// <see cref="Read"/> and one in <see cref="Write"/>.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "settings.json";

    private WindowSettings(string? filePath) => FilePath = filePath;

    /// <summary>Where <see cref="Save"/> writes; null keeps the settings in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The window's top-left corner on the desktop, in pixels; null until a window was closed once.</summary>
    public int? X { get; set; }

    public int? Y { get; set; }

    /// <summary>The window's drawing area in pixels; 0 until a window was closed once.</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    public bool FullScreen { get; set; }

    /// <summary>The code ("en", "ru", "tr") of the language the player chose; null follows the system's language.</summary>
    public string? Language { get; set; }

    /// <summary>The sound volume, 0 to 1, under the game's own sound switch.</summary>
    public float Volume { get; set; } = 1f;

    public const float MinInterfaceScale = 0.9f;

    public const float MaxInterfaceScale = 1.5f;

    /// <summary>How large the panels are drawn, 0.9 to 1.5 of their size (as far as the window has room for them).</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>No camera shake, no slow motion, no punches of scale.</summary>
    public bool ReduceMotion
    {
        get => Motion.Reduced;
        set => Motion.Reduced = value;
    }

    /// <summary>The same wish as the engine's effects read it; set up as a service beside these settings.</summary>
    public MotionPreference Motion { get; } = new();

    /// <summary>Settings that are never written anywhere.</summary>
    public static WindowSettings InMemory() => new(null);

    /// <summary>Reads the file; whatever cannot be read is left at its default, with a log line, and nothing throws.</summary>
    public static WindowSettings Load(string path, GameLog? log = null)
    {
        var settings = new WindowSettings(path);
        if (!File.Exists(path))
        {
            return settings;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                settings.Read(document.RootElement);
            }
            else
            {
                log?.Write($"the settings in '{path}' are not a JSON object; starting from the defaults");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Write($"the settings in '{path}' could not be read ({e.Message}); starting from the defaults");
        }

        return settings;
    }

    /// <summary>Writes the file through a temporary one, so a crash half-way leaves the old file whole. Never throws.</summary>
    public bool Save(GameLog? log = null)
    {
        if (FilePath is null)
        {
            return true;
        }

        var temporary = FilePath + ".tmp";
        try
        {
            using (var stream = File.Create(temporary))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    Write(json);
                    json.WriteEndObject();
                }

                // On the disk before the move: a power cut just after it must not find a file of no bytes.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write($"the settings could not be written to '{FilePath}': {e.Message}");
            return false;
        }
    }

    public override string ToString()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            Write(json);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Read(JsonElement root)
    {
        X = ReadInt(root, "x");
        Y = ReadInt(root, "y");
        Width = ReadInt(root, "width") is { } w and > 0 ? w : 0;
        Height = ReadInt(root, "height") is { } h and > 0 ? h : 0;
        FullScreen = ReadBool(root, "fullScreen") ?? false;
        Language = ReadString(root, "language");
        Volume = ReadFloat(root, "volume") is { } v && float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        InterfaceScale = ReadFloat(root, "interfaceScale") is { } s && float.IsFinite(s) ? Math.Clamp(s, MinInterfaceScale, MaxInterfaceScale) : 1f;
        ReduceMotion = ReadBool(root, "reduceMotion") ?? false;
    }

    private void Write(Utf8JsonWriter json)
    {
        WriteInt(json, "x", X);
        WriteInt(json, "y", Y);
        WriteInt(json, "width", Width > 0 ? Width : null);
        WriteInt(json, "height", Height > 0 ? Height : null);
        json.WriteBoolean("fullScreen", FullScreen);
        if (Language is not null)
        {
            json.WriteString("language", Language);
        }

        json.WriteNumber("volume", MathF.Round(Volume, 3));
        json.WriteNumber("interfaceScale", MathF.Round(InterfaceScale, 3));
        json.WriteBoolean("reduceMotion", ReduceMotion);
    }

    private static int? ReadInt(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : null;

    private static float? ReadFloat(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) ? number : null;

    private static bool? ReadBool(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : null;

    private static string? ReadString(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 and < 32 } text ? text : null;

    private static void WriteInt(Utf8JsonWriter json, string name, int? value)
    {
        if (value is { } number)
        {
            json.WriteNumber(name, number);
        }
    }
}
