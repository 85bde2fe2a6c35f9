using MergeSquad.Desktop.Core.Geometry;

namespace MergeSquad.Desktop.Core.Merging;

/// <summary>
/// Threads that merge a pass's instances beside the render thread. The pass is cut into parts in drawing order,
/// each small enough for one chunk; the render thread takes the first part itself and hands each part to the driver
/// as soon as it is merged, in order, while the crew merges the parts after it. The driver's vertex work stays on
/// the render thread (the library allows no other), so what the crew takes off it is the merging and lighting.
/// A part no thread has started yet is merged by the render thread when it gets to it, so a crew that is slow to
/// wake (a busy machine) costs no more than merging alone.
/// </summary>
public sealed class MergeCrew : IDisposable
{
    /// <summary>Below this many corners (every corner of every instance counted) a pass is merged on the render thread alone.</summary>
    public const int ParallelFromVertices = 4000;

    private readonly Part[] _parts;
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private PassItem[] _items = new PassItem[256];
    private int _itemCount;
    private int _partCount;
    private MergeKind _kind;
    private LightingContext _light;
    private volatile bool _stopping;
    private bool _started;

    /// <param name="helpers">Threads beside the render thread; 0 merges everything on the render thread.</param>
    public MergeCrew(int helpers)
    {
        _threads = new Thread[Math.Clamp(helpers, 0, 7)];

        // One part per thread, and one more for what is left when the instances do not share out evenly.
        _parts = new Part[_threads.Length == 0 ? 0 : _threads.Length + 2];
        for (var i = 0; i < _parts.Length; i++)
        {
            _parts[i] = new Part();
        }

        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"merge {i + 1}", Priority = ThreadPriority.AboveNormal };
            _threads[i].Start();
        }
    }

    /// <summary>Helpers for a machine of this many cores: a few, leaving the rest to the rasteriser.</summary>
    public static int HelpersFor(int cores) => Math.Clamp((cores - 2) / 2, 0, 3);

    /// <summary>Items queued in this pass.</summary>
    public int Count => _itemCount;

    /// <summary>A queued item: a mesh and its instances.</summary>
    public (MeshGeometry Geometry, InstanceBatch Batch) this[int index] => (_items[index].Geometry, _items[index].Batch);

    /// <summary>Starts a pass: the instances queued next are merged in the order they are queued.</summary>
    public void Begin() => _itemCount = 0;

    public void Queue(MeshGeometry geometry, InstanceBatch batch)
    {
        if (batch.Count == 0)
        {
            return;
        }

        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_itemCount++] = new PassItem(geometry, batch);
    }

    /// <summary>
    /// Merges what was queued and hands each part, in order, to <paramref name="send"/>; false (nothing done) when
    /// the pass is too small to be worth cutting or has no helpers, and the caller merges it alone.
    /// </summary>
    public bool Merge(MergeKind kind, in LightingContext light, Action<MergeBuffer> send) => Start(kind, light) && Finish(send);

    /// <summary>
    /// Sets the helpers merging what was queued, and returns at once: the render thread can do other work (draw
    /// the kept scenery) before <see cref="Finish"/>. False, and nothing started, when the pass is too small to be
    /// worth cutting or there are no helpers; the caller then merges it alone. Nothing queued may change until
    /// <see cref="Finish"/> has returned.
    /// </summary>
    public bool Start(MergeKind kind, in LightingContext light)
    {
        _started = false;
        var corners = 0L;
        for (var i = 0; i < _itemCount; i++)
        {
            corners += (long)_items[i].Batch.Count * _items[i].Geometry.PositionArray.Length;
        }

        if (_threads.Length == 0 || corners < ParallelFromVertices || !Cut(corners))
        {
            return false;
        }

        _kind = kind;
        _light = light;
        for (var p = 0; p < _partCount; p++)
        {
            _parts[p].Arm();
        }

        _wake.Release(_threads.Length);
        _started = true;
        return true;
    }

    /// <summary>
    /// Hands each part of the pass <see cref="Start"/> started, in order, to <paramref name="send"/> as soon as it is
    /// merged, merging itself any part no helper has taken; false when nothing was started.
    /// </summary>
    public bool Finish(Action<MergeBuffer> send)
    {
        if (!_started)
        {
            return false;
        }

        _started = false;
        for (var p = 0; p < _partCount; p++)
        {
            var part = _parts[p];
            if (part.TryClaim())
            {
                Run(part);
            }
            else
            {
                part.WaitDone();
            }

            send(part.Buffer);
        }

        return true;
    }

    public void Dispose()
    {
        _stopping = true;
        if (_threads.Length > 0)
        {
            _wake.Release(_threads.Length);
        }

        foreach (var thread in _threads)
        {
            thread.Join();
        }

        _wake.Dispose();
    }

    /// <summary>
    /// Cuts the queued instances into parts of about equal corner counts, one per thread, none more than a chunk
    /// holds; false when that would take more parts than there are.
    /// </summary>
    private bool Cut(long corners)
    {
        var threads = _threads.Length + 1;
        var share = Math.Min(MergeBuffer.MaxVertices, (int)((corners + threads - 1) / threads));
        _partCount = 0;
        var part = _parts[0];
        part.Start(0, 0);
        var vertices = 0;
        var indices = 0;
        for (var i = 0; i < _itemCount; i++)
        {
            var item = _items[i];
            var v = item.Geometry.PositionArray.Length;
            var x = item.Geometry.IndexArray.Length;
            for (var k = 0; k < item.Batch.Count; k++)
            {
                if (vertices > 0 && (vertices + v > share || indices + x > MergeBuffer.MaxIndices))
                {
                    part.End(i, k);
                    if (++_partCount == _parts.Length)
                    {
                        return false;
                    }

                    part = _parts[_partCount];
                    part.Start(i, k);
                    vertices = 0;
                    indices = 0;
                }

                vertices += v;
                indices += x;
            }
        }

        part.End(_itemCount, 0);
        _partCount++;
        return true;
    }

    private void Run(Part part)
    {
        var buffer = part.Buffer;
        buffer.Clear();
        for (var i = part.FirstItem; i <= part.LastItem && i < _itemCount; i++)
        {
            var item = _items[i];
            var from = i == part.FirstItem ? part.FirstInstance : 0;
            var to = i == part.LastItem ? Math.Min(part.EndInstance, item.Batch.Count) : item.Batch.Count;
            var instances = item.Batch.Items;
            for (var k = from; k < to; k++)
            {
                buffer.Add(item.Geometry, instances[k], _kind, _light);
            }
        }

        part.MarkDone();
    }

    private void Work()
    {
        while (true)
        {
            _wake.Wait();
            if (_stopping)
            {
                return;
            }

            // Parts are taken in drawing order, so the render thread, which sends them in that order, waits least.
            for (var p = 0; p < _partCount; p++)
            {
                var part = _parts[p];
                if (part.TryClaim())
                {
                    Run(part);
                }
            }
        }
    }

    private readonly record struct PassItem(MeshGeometry Geometry, InstanceBatch Batch);

    /// <summary>A run of the pass's instances, from one item and instance to another, and the buffer it is merged into.</summary>
    private sealed class Part
    {
        private const int Idle = 0;
        private const int Armed = 1;
        private const int Taken = 2;

        // A plain lock to wait on: an event that makes its lock the first time a thread blocks on it would
        // allocate in the middle of a fight.
        private readonly object _gate = new();
        private int _state;
        private bool _done;

        public MergeBuffer Buffer { get; } = new();

        public int FirstItem { get; private set; }

        public int FirstInstance { get; private set; }

        /// <summary>The item the part ends in, and the instance of it the next part starts at (0: it ends with the item before).</summary>
        public int LastItem { get; private set; }

        public int EndInstance { get; private set; }

        public void Start(int item, int instance) => (FirstItem, FirstInstance) = (item, instance);

        public void End(int item, int instance)
        {
            // Ending before the first instance of an item means ending with the whole of the one before it.
            if (instance == 0)
            {
                LastItem = item - 1;
                EndInstance = int.MaxValue;
            }
            else
            {
                LastItem = item;
                EndInstance = instance;
            }
        }

        public void Arm()
        {
            _done = false;
            Volatile.Write(ref _state, Armed);
        }

        public bool TryClaim() => Interlocked.CompareExchange(ref _state, Taken, Armed) == Armed;

        public void MarkDone()
        {
            lock (_gate)
            {
                Volatile.Write(ref _state, Idle);
                _done = true;
                Monitor.PulseAll(_gate);
            }
        }

        /// <summary>Until the thread that took the part has merged it: a short spin first, as parts end close together.</summary>
        public void WaitDone()
        {
            var spinner = default(SpinWait);
            while (!Volatile.Read(ref _done) && !spinner.NextSpinWillYield)
            {
                spinner.SpinOnce();
            }

            lock (_gate)
            {
                while (!_done)
                {
                    Monitor.Wait(_gate);
                }
            }
        }
    }
}
