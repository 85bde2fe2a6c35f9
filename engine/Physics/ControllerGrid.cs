using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The character controllers by where they stand, seen from above: a grid of square cells hashed into buckets, each
/// bucket a list threaded through the controllers themselves. A move looks only at the cells around it instead of
/// at every controller, which in a crowd made each step's moves cost the square of the crowd. The controllers it
/// finds come out in the order they were added, as a plain scan of all of them would find them, so that a move
/// meets what is in its way in the same order as before. It makes nothing after the buckets are sized.
/// </summary>
internal sealed class ControllerGrid
{
    /// <summary>A cell's side, in metres: a few walking capsules across, more than a step's move.</summary>
    private const float CellSize = 1f;

    /// <summary>Cells a move looks through one by one; a box wider than this many walks every bucket instead.</summary>
    private const int VisitedRoom = 64;

    private CharacterController?[] _heads = new CharacterController?[64];
    private int _count;
    private long _nextStamp;
    private float _widest;

    public void Add(CharacterController cc)
    {
        if (cc.Grid is not null)
        {
            return;
        }

        _count++;
        if (2 * _count > _heads.Length)
        {
            Grow();
        }

        cc.Grid = this;
        cc.GridStamp = _nextStamp++;
        Link(cc, BucketOf(cc.CachedCenter));
        _widest = MathF.Max(_widest, cc.CachedRadius);
    }

    public void Remove(CharacterController cc)
    {
        if (!ReferenceEquals(cc.Grid, this))
        {
            return;
        }

        Unlink(cc);
        cc.Grid = null;
        _count--;
    }

    /// <summary>A controller's capsule is somewhere new: it moves to the bucket of its new cell, if that is another.</summary>
    public void Moved(CharacterController cc)
    {
        _widest = MathF.Max(_widest, cc.CachedRadius);
        var bucket = BucketOf(cc.CachedCenter);
        if (bucket != cc.GridBucket)
        {
            Unlink(cc);
            Link(cc, bucket);
        }
    }

    /// <summary>
    /// Every controller whose capsule, as last cached, reaches into the box from <paramref name="min"/> to
    /// <paramref name="max"/>, in the order they were added. The box test comes before the sort: in a crowd a
    /// move's cells hold a dozen capsules, of which one or two are in its way.
    /// </summary>
    public void Near(Vector3 min, Vector3 max, List<CharacterController> found)
    {
        found.Clear();
        var x0 = Cell(min.X - _widest);
        var x1 = Cell(max.X + _widest);
        var z0 = Cell(min.Z - _widest);
        var z1 = Cell(max.Z + _widest);
        var mask = _heads.Length - 1;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > Math.Min(_heads.Length, VisitedRoom))
        {
            // A box wider than the grid has buckets (or than a move looks through): every bucket once.
            for (var b = 0; b <= mask; b++)
            {
                Collect(b, min, max, found);
            }
        }
        else
        {
            Span<int> visited = stackalloc int[VisitedRoom];
            var seen = 0;
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var bucket = Hash(x, z) & mask;
                    if (visited[..seen].IndexOf(bucket) < 0)
                    {
                        visited[seen++] = bucket;
                        Collect(bucket, min, max, found);
                    }
                }
            }
        }

        SortByStamp(found);
    }

    public void Clear()
    {
        for (var b = 0; b < _heads.Length; b++)
        {
            for (var cc = _heads[b]; cc is not null;)
            {
                var next = cc.GridNext;
                cc.Grid = null;
                cc.GridNext = null;
                cc.GridPrevious = null;
                cc = next;
            }

            _heads[b] = null;
        }

        _count = 0;
    }

    private void Collect(int bucket, Vector3 min, Vector3 max, List<CharacterController> found)
    {
        for (var cc = _heads[bucket]; cc is not null; cc = cc.GridNext)
        {
            var c = cc.CachedCenter;
            var r = cc.CachedRadius;
            var h = cc.CachedHalfLength;
            if (c.X - r > max.X || c.X + r < min.X || c.Z - r > max.Z || c.Z + r < min.Z || c.Y - h - r > max.Y || c.Y + h + r < min.Y)
            {
                continue;
            }

            found.Add(cc);
        }
    }

    private static void SortByStamp(List<CharacterController> found)
    {
        for (var i = 1; i < found.Count; i++)
        {
            var item = found[i];
            var j = i - 1;
            while (j >= 0 && found[j].GridStamp > item.GridStamp)
            {
                found[j + 1] = found[j];
                j--;
            }

            found[j + 1] = item;
        }
    }

    private void Grow()
    {
        var old = _heads;
        _heads = new CharacterController?[old.Length * 2];
        for (var b = 0; b < old.Length; b++)
        {
            for (var cc = old[b]; cc is not null;)
            {
                var next = cc.GridNext;
                Link(cc, BucketOf(cc.CachedCenter));
                cc = next;
            }
        }
    }

    private void Link(CharacterController cc, int bucket)
    {
        cc.GridBucket = bucket;
        cc.GridPrevious = null;
        cc.GridNext = _heads[bucket];
        if (cc.GridNext is { } next)
        {
            next.GridPrevious = cc;
        }

        _heads[bucket] = cc;
    }

    private void Unlink(CharacterController cc)
    {
        if (cc.GridPrevious is { } previous)
        {
            previous.GridNext = cc.GridNext;
        }
        else if (ReferenceEquals(_heads[cc.GridBucket], cc))
        {
            _heads[cc.GridBucket] = cc.GridNext;
        }

        if (cc.GridNext is { } next)
        {
            next.GridPrevious = cc.GridPrevious;
        }

        cc.GridNext = null;
        cc.GridPrevious = null;
    }

    private int BucketOf(Vector3 center) => Hash(Cell(center.X), Cell(center.Z)) & (_heads.Length - 1);

    private static int Cell(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -1e6f, 1e6f) / CellSize);

    private static int Hash(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663));
}
