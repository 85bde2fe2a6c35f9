using System.Buffers;
using System.Diagnostics;
using System.Text.Json;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;

namespace MergeSquad.Desktop.Core;

/// <summary>
/// Keeps the file of <c>--ui-map</c> up to date: a few times a second the map of the screen is made again and,
/// if it changed, written beside the file and moved over it, so a reader never sees half of one.
/// </summary>
internal sealed class UiMapFile(string path, GameLog log)
{
    private static readonly long Interval = Stopwatch.Frequency / 4;

    private readonly string _path = Path.GetFullPath(path);
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private byte[] _written = [];
    private long _lastLook;
    private bool _failed;

    public void Update(GameHost host)
    {
        var now = Stopwatch.GetTimestamp();
        if (host.ActiveScene is not { } scene || (_lastLook != 0 && now - _lastLook < Interval))
        {
            return;
        }

        _lastLook = now;
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true }))
        {
            ScreenMap.Write(json, scene, host.Screen.Width, host.Screen.Height);
        }

        if (_buffer.WrittenSpan.SequenceEqual(_written))
        {
            return;
        }

        _written = _buffer.WrittenSpan.ToArray();
        var temporary = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllBytes(temporary, _written);
            File.Move(temporary, _path, overwrite: true);
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed)
            {
                log.Write($"the screen map could not be written to '{_path}': {e.Message}");
            }

            // Tried again at the next look, changed or not: a reader holding the file blocks the move only a moment.
            _written = [];
            _failed = true;
        }
    }
}
