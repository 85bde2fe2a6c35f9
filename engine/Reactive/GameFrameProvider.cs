/*
 * Drives R3 frame work items from the host's loop. Register only queues an item; RunFrame moves
 * the queue into the running list, steps each item with the current frame count and drops those
 * that are finished.
 */
using R3;
using MergeSquad.Engine.Host;

namespace MergeSquad.Engine.Reactive;

/// <summary>The frame loop as a frame provider for the reactive streams; work items run once per frame.</summary>
public sealed class GameFrameProvider : FrameProvider
{
    private readonly GameHost _host;
    private readonly List<IFrameRunnerWorkItem> _items = [];
    private readonly List<IFrameRunnerWorkItem> _added = [];

    internal GameFrameProvider(GameHost host) => _host = host;

    public override long GetFrameCount() => _host.Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback) => _added.Add(callback);

    internal void RunFrame()
    {
        // Merging before the loop means an item registered by another item's MoveNext first runs
        // on the next RunFrame call.
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }

        if (_items.Count == 0)
        {
            return;
        }

        var frame = _host.Time.FrameCount;
        for (var i = 0; i < _items.Count; i++)
        {
            bool keep;
            try
            {
                keep = _items[i].MoveNext(frame);
            }
            catch (Exception e) when (_host.Report(e, null))
            {
                keep = false;
            }

            if (!keep)
            {
                // Blanking the slot keeps the later indexes valid during the loop; RemoveAll then
                // compacts the list in one pass.
                _items[i] = null!;
            }
        }

        _items.RemoveAll(static item => item is null);
    }
}
