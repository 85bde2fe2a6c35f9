namespace MergeSquad.Engine.Physics;

/// <summary>Which layers collide with which: every pair does until told otherwise, and the table stays symmetric.</summary>
internal sealed class LayerMatrix
{
    private readonly int[] _collides = new int[PhysicsLayers.Count];

    public LayerMatrix() => Array.Fill(_collides, PhysicsLayers.Everything);

    public void Set(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= PhysicsLayers.Count || (uint)layerB >= PhysicsLayers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        }

        if (collide)
        {
            _collides[layerA] |= 1 << layerB;
            _collides[layerB] |= 1 << layerA;
        }
        else
        {
            _collides[layerA] &= ~(1 << layerB);
            _collides[layerB] &= ~(1 << layerA);
        }
    }

    public bool Collide(int layerA, int layerB) => (_collides[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>The layers <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollidingWith(int layer) => _collides[layer & 31];
}
