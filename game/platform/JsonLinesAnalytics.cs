using System.Globalization;
using System.Text;
using System.Text.Json;
using MergeSquad.Engine.Diagnostics;

/// <summary>
/// Keeps progression events on the desktop: each one becomes a line of JSON with the moment it happened,
/// appended to a file of the data folder, and a line of the log. A file that cannot be written costs the event
/// its line, never the game.
/// </summary>
public sealed class JsonLinesAnalytics(string path, GameLog log, TimeProvider? clock = null) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    // No byte-order mark: each line must read as JSON on its own, the first one too.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private bool _writeFailed;

    public string Path { get; } = path;

    public void ProgressionEvent(ProgressionStatus status, string eventName)
    {
        var statusName = StatusName(status);
        log.Write($"analytics: {statusName} {eventName}");
        var line = Line(_clock.GetUtcNow(), statusName, eventName);
        try
        {
            File.AppendAllText(Path, line + "\n", Utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: a full disk would otherwise fill the log as well.
            if (!_writeFailed)
            {
                _writeFailed = true;
                log.Write($"analytics could not be written to '{Path}': {e.Message}");
            }
        }
    }

    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => "undefined",
    };

    private static string Line(DateTimeOffset time, string status, string eventName)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("status", status);
            json.WriteString("event", eventName);
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
