/*
 * Builds the triangle meshes of the primitive shapes in code. Create turns the detail level into
 * segment counts and runs one Add method, which appends to the shared position, normal and index
 * lists through Vertex and Triangle. The Add methods may emit triangles in either winding but must
 * give normals that point outward, because FaceOutward then uses those normals to settle the
 * winding. The arrays are copied from the lists last, so they hold the corrected order.
 */
using System.Numerics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Desktop.Core.Geometry;

/// <summary>How finely a shape is tessellated, chosen by its size on screen.</summary>
public enum MeshDetail
{
    /// <summary>
    /// The order matters: Create casts the value to a number and takes 0 as fine, 1 as coarse and
    /// anything else as tiny.
    /// </summary>
    Fine,
    Coarse,
    Tiny,
}

/// <summary>
/// Vertices, normals and triangles of one primitive, generated once in the engine's left-handed space and
/// fitted to a unit box centred on the origin (a renderer's size scales it).
/// </summary>
public sealed class MeshGeometry
{
    /// <summary>
    /// Runs in step with the normals: Vertex adds one entry to each list, so one index serves both.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    /// <summary>
    /// Three entries per triangle, each an index into the positions and normals.
    /// </summary>
    private readonly List<ushort> _indices = [];

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<ushort> Indices => _indices;

    public int VertexCount => _positions.Count;

    /// <summary>The same data as arrays, for the per-frame merge that must not allocate.</summary>
    public Vector3[] PositionArray { get; private set; } = [];

    public Vector3[] NormalArray { get; private set; } = [];

    /// <summary>
    /// Holds the winding FaceOutward settled on, three entries per triangle.
    /// </summary>
    public ushort[] IndexArray { get; private set; } = [];

    public int TriangleCount => _indices.Count / 3;

    /// <summary>
    /// The geometry of a shape; <paramref name="parameter"/> is the shape's own proportion (see <see cref="MeshShape"/>).
    /// Coarser <paramref name="detail"/> makes far fewer triangles, for shapes that cover few pixels: a software
    /// renderer's time goes mostly into triangles, and a crowd of fighters seen from afar needs no more.
    /// </summary>
    public static MeshGeometry Create(MeshShape shape, float parameter, MeshDetail detail = MeshDetail.Fine)
    {
        var g = new MeshGeometry();
        var d = (int)detail;
        // The three numbers in each call below are the counts for fine, coarse and tiny.
        int Pick(int fine, int coarse, int tiny) => d == 0 ? fine : d == 1 ? coarse : tiny;
        var round = Pick(18, 9, 5);
        // A shape without a case adds nothing and comes out as an empty mesh.
        switch (shape)
        {
            case MeshShape.Box:
                g.AddBox();
                break;
            case MeshShape.RoundedBox:
                // Zero or less means the default radius of 0.15. At the upper limit of 0.5 the
                // inner box shrinks to a point and the shape becomes a ball.
                g.AddRoundedBox(parameter <= 0f ? 0.15f : Math.Clamp(parameter, 0.02f, 0.5f), Pick(4, 2, 1));
                break;
            case MeshShape.Sphere:
                g.AddSphere(round, Pick(11, 5, 3), hemisphere: false);
                break;
            case MeshShape.Hemisphere:
                g.AddSphere(round, Pick(6, 3, 2), hemisphere: true);
                break;
            case MeshShape.Capsule:
                // An aspect below 1 is raised to 1, where the two caps meet and form a sphere.
                g.AddCapsule(Math.Max(1f, parameter), Pick(14, 7, 5), Pick(5, 2, 1));
                break;
            case MeshShape.Cylinder:
                g.AddCylinder(Pick(18, 8, 6), 0.5f, 0.5f);
                break;
            case MeshShape.Cone:
                // A cone is a cylinder with a top radius of zero; AddCylinder then leaves out the
                // top cap.
                g.AddCylinder(Pick(18, 8, 6), 0.5f, 0f);
                break;
            case MeshShape.Torus:
                g.AddTorus(parameter <= 0f ? 0.3f : Math.Clamp(parameter, 0.05f, 0.95f), Pick(24, 10, 7), Pick(8, 4, 3));
                break;
            case MeshShape.Rock:
                g.AddRock();
                break;
            case MeshShape.Quad:
                g.AddQuad();
                break;
        }

        // Must run before the copies below: it swaps entries in the index list, and the arrays
        // would keep the old winding.
        g.FaceOutward();
        g.PositionArray = [.. g._positions];
        g.NormalArray = [.. g._normals];
        g.IndexArray = [.. g._indices];
        return g;
    }

    /// <summary>
    /// Returns the new vertex's index for use in Triangle. The normal may have any length but zero,
    /// so callers can pass tilted or stretched directions without normalising them first.
    /// </summary>
    private int Vertex(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        return _positions.Count - 1;
    }

    /// <summary>
    /// Indices must stay below 65,536 to survive the cast to ushort. The largest mesh here, the
    /// fine sphere, has 19 × 12 = 228 vertices.
    /// </summary>
    private void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// Orders every triangle so the window sees its outside as the front: counter-clockwise on screen, which in
    /// this left-handed space means the edge cross product points into the surface.
    /// </summary>
    private void FaceOutward()
    {
        for (var i = 0; i < _indices.Count; i += 3)
        {
            var a = _indices[i];
            var b = _indices[i + 1];
            var c = _indices[i + 2];
            // In the quad, the edges (1, 0, 0) and (1, 0, 1) have the cross product (0, -1, 0).
            // Against normals pointing up the dot product is negative, so that triangle is kept as
            // it is.
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            // The sum of the corner normals stands for the outside; its length does not matter, as
            // only the sign of the dot product is used.
            var normal = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(cross, normal) > 0f)
            {
                // Swapping two corners reverses the winding and leaves the shape and its normals
                // alone.
                _indices[i + 1] = c;
                _indices[i + 2] = b;
            }
        }
    }

    /// <summary>
    /// A flat square at y = 0 facing up, with no underside and no thickness.
    /// </summary>
    private void AddQuad()
    {
        var n = Vector3.UnitY;
        var a = Vertex(new Vector3(-0.5f, 0f, -0.5f), n);
        var b = Vertex(new Vector3(0.5f, 0f, -0.5f), n);
        var c = Vertex(new Vector3(0.5f, 0f, 0.5f), n);
        var d = Vertex(new Vector3(-0.5f, 0f, 0.5f), n);
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void AddBox()
    {
        // Each face gets its own four vertices, 24 in all: a shared corner could hold only one
        // normal, and the edges would look rounded.
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Any axis not parallel to the normal will do; with a parallel one the cross product
            // below would be zero and the face would collapse.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            var a = Vertex(centre + ((-u - v) * 0.5f), n);
            var b = Vertex(centre + ((u - v) * 0.5f), n);
            var c = Vertex(centre + ((u + v) * 0.5f), n);
            var d = Vertex(centre + ((-u + v) * 0.5f), n);
            Triangle(a, b, c);
            Triangle(a, c, d);
        }
    }

    /// <summary>A cube whose points are pulled onto rounded edges: inside a shrunken box, then out by the radius.</summary>
    private void AddRoundedBox(float radius, int steps)
    {
        // Half the size of the inner box: a radius of 0.15 leaves 0.35.
        var inner = 0.5f - radius;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var start = _positions.Count;
            for (var j = 0; j <= steps; j++)
            {
                for (var i = 0; i <= steps; i++)
                {
                    // Crowd the samples toward the edges, where the curve is.
                    var s = EdgeBiased((float)i / steps);
                    var t = EdgeBiased((float)j / steps);
                    var p = (n * 0.5f) + (u * (s - 0.5f)) + (v * (t - 0.5f));
                    // The nearest point of the inner box; the way from it to p is the way the
                    // surface bulges. With a radius of 0.15, the middle of a face stays at 0.5,
                    // while the corner (0.5, 0.5, 0.5) has its core at 0.35 and is pulled in to
                    // about 0.437 on each axis.
                    var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var d = p - core;
                    var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    Vertex(core + (dir * radius), dir);
                }
            }

            for (var j = 0; j < steps; j++)
            {
                for (var i = 0; i < steps; i++)
                {
                    // Rows hold steps + 1 vertices, so c and d lie one row on from b and a.
                    // Neighbouring faces repeat the vertices along their common edge with the same
                    // normals, which keeps the shading smooth across it.
                    var a = start + (j * (steps + 1)) + i;
                    var b = a + 1;
                    var c = a + steps + 2;
                    var d = a + steps + 1;
                    Triangle(a, b, c);
                    Triangle(a, c, d);
                }
            }
        }
    }

    /// <summary>
    /// Keeps 0, 0.5 and 1 in place and pushes the rest outward: four steps land on 0, 0.146, 0.5,
    /// 0.854 and 1.
    /// </summary>
    private static float EdgeBiased(float x) => 0.5f - (0.5f * MathF.Cos(x * MathF.PI));

    /// <summary>
    /// Lays rows of vertices from the top pole down, to the bottom pole for a sphere or to the
    /// equator for a hemisphere.
    /// </summary>
    private void AddSphere(int segments, int rings, bool hemisphere)
    {
        var start = _positions.Count;
        var maxPolar = hemisphere ? MathF.PI / 2f : MathF.PI;
        for (var r = 0; r <= rings; r++)
        {
            var polar = maxPolar * r / rings;
            var y = MathF.Cos(polar);
            var ring = MathF.Sin(polar);
            // The last column repeats the first, so each row has segments + 1 vertices, as Grid
            // expects, and the surface closes without wrapping indices.
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var n = new Vector3(ring * MathF.Cos(a), y, ring * MathF.Sin(a));
                Vertex(n * 0.5f, n);
            }
        }

        Grid(start, segments, rings);
        if (hemisphere)
        {
            // The dome fills only y = 0 to 0.5, so its open side lies at y = 0 and is closed
            // there.
            Disc(0f, 0.5f, -Vector3.UnitY, segments);
        }
    }

    /// <summary>A capsule as tall as <paramref name="aspect"/> times its width, squeezed into the unit box.</summary>
    private void AddCapsule(float aspect, int segments, int capRings)
    {
        // Distance of each cap's centre from the middle, in units of the width. With an aspect of
        // 2 it is 0.5, the tip is at 0.5 + 0.5 = 1, and the squeeze below brings it back to 0.5.
        var half = (aspect - 1f) * 0.5f;
        var start = _positions.Count;
        var rows = 0;
        for (var cap = 0; cap < 2; cap++)
        {
            // Both caps write a row at the equator, each at its own centre height; the band Grid
            // lays between these two rows is the straight side.
            for (var r = 0; r <= capRings; r++)
            {
                var polar = cap == 0 ? MathF.PI / 2f * r / capRings : (MathF.PI / 2f) + (MathF.PI / 2f * r / capRings);
                var y = MathF.Cos(polar);
                var ring = MathF.Sin(polar);
                var centreY = cap == 0 ? half : -half;
                for (var s = 0; s <= segments; s++)
                {
                    var a = MathF.Tau * s / segments;
                    var n = new Vector3(ring * MathF.Cos(a), y, ring * MathF.Sin(a));
                    var p = (n * 0.5f) + new Vector3(0f, centreY, 0f);

                    // Squeeze the height to 1; the normals take the inverse squeeze.
                    Vertex(p with { Y = p.Y / aspect }, n with { Y = n.Y * aspect });
                }

                rows++;
            }
        }

        // Grid counts the bands between rows, one fewer than the rows: five rings per cap give 12
        // rows and 11 bands.
        Grid(start, segments, rows - 1);
    }

    /// <summary>
    /// Joins rows + 1 rows of segments + 1 vertices, stored one after another from start, with two
    /// triangles per cell.
    /// </summary>
    private void Grid(int start, int segments, int rows)
    {
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = start + (r * (segments + 1)) + s;
                var b = a + 1;
                var c = a + segments + 2;
                var d = a + segments + 1;
                // At a pole the whole row is one point, so the triangle with its edge on that row
                // has no area and is left out. The fine sphere thus has 360 triangles instead of
                // 396.
                if (Vector3.DistanceSquared(_positions[a], _positions[b]) > 1e-10f)
                {
                    Triangle(a, b, c);
                }

                if (Vector3.DistanceSquared(_positions[c], _positions[d]) > 1e-10f)
                {
                    Triangle(a, c, d);
                }
            }
        }
    }

    /// <summary>
    /// Has its own vertices, with the flat side's normal, so the rim stays a sharp edge instead of
    /// blending into the curved side.
    /// </summary>
    private void Disc(float y, float radius, Vector3 normal, int segments)
    {
        var centre = Vertex(new Vector3(0f, y, 0f), normal);
        var first = _positions.Count;
        for (var s = 0; s <= segments; s++)
        {
            var a = MathF.Tau * s / segments;
            Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), normal);
        }

        for (var s = 0; s < segments; s++)
        {
            Triangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>A cylinder from radius <paramref name="bottom"/> at y = −0.5 to <paramref name="top"/> at +0.5 (0 makes a cone).</summary>
    private void AddCylinder(int segments, float bottom, float top)
    {
        // Tilts the side normals upward by the loss of radius over the height of 1. For the cone
        // it is 0.5: the side runs 0.5 out for each 1 down, and a normal of 1 out and 0.5 up is
        // square to that. A straight cylinder gets 0.
        var slope = bottom - top;
        var start = _positions.Count;
        for (var row = 0; row <= 1; row++)
        {
            // Row 0 is the top edge, row 1 the bottom.
            var radius = row == 0 ? top : bottom;
            var y = row == 0 ? 0.5f : -0.5f;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var n = dir + new Vector3(0f, slope, 0f);
                if (radius < 1e-6f)
                {
                    // The apex: each side keeps its own normal, taken half a step round.
                    var mid = MathF.Tau * (s + 0.5f) / segments;
                    n = new Vector3(MathF.Cos(mid), slope, MathF.Sin(mid));
                }

                Vertex((dir * radius) + new Vector3(0f, y, 0f), n);
            }
        }

        for (var s = 0; s < segments; s++)
        {
            var a = start + s;
            var b = a + 1;
            var c = a + segments + 2;
            var d = a + segments + 1;
            // With a pointed top, a and b are the same point and this triangle would have no area;
            // the other one alone makes the side.
            if (top > 1e-6f)
            {
                Triangle(a, b, c);
            }

            Triangle(a, c, d);
        }

        if (top > 1e-6f)
        {
            Disc(0.5f, top, Vector3.UnitY, segments);
        }

        if (bottom > 1e-6f)
        {
            Disc(-0.5f, bottom, -Vector3.UnitY, segments);
        }
    }

    private void AddTorus(float tubeShare, int segments, int sides)
    {
        // The tube's radius and the ring it runs along add up to 0.5, so the outer edge touches
        // the unit box. A share of 0.3 gives a tube of 0.15 on a ring of 0.35, leaving a hole of
        // radius 0.2; a share of 0.5 closes the hole.
        var tube = 0.5f * tubeShare;
        var major = 0.5f - tube;
        var start = _positions.Count;
        // Each row is one full circle round the hole, and the rows step round the tube; the last
        // repeats the first to close it.
        for (var i = 0; i <= sides; i++)
        {
            var b = MathF.Tau * i / sides;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * s / segments;
                var ring = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var n = (ring * MathF.Cos(b)) + new Vector3(0f, MathF.Sin(b), 0f);
                Vertex((ring * major) + (n * tube), n);
            }
        }

        Grid(start, segments, sides);
    }

    /// <summary>A lumpy faceted stone: a coarse sphere nudged by a fixed pattern, flat-shaded.</summary>
    private void AddRock()
    {
        // Fixed counts: the rock takes neither detail nor parameter, so it comes out the same at
        // each level.
        const int segments = 7;
        const int rings = 5;
        var points = new Vector3[(rings + 1) * (segments + 1)];
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.Tau * (s % segments) / segments;
                var wobble = 1f + (0.18f * MathF.Sin((s * 2.3f) + (r * 1.7f))) + (0.1f * MathF.Cos(s * 5.1f * r));
                // All points of a pole row must coincide, or the tip would split open, so the
                // pattern is switched off there.
                if (r == 0 || r == rings)
                {
                    wobble = 1f;
                }

                // The height is flattened to 0.8, which puts the poles at y = 0.4 and -0.4.
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(a), MathF.Cos(polar) * 0.8f, MathF.Sin(polar) * MathF.Sin(a));
                points[(r * (segments + 1)) + s] = n * 0.5f * wobble;
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = points[(r * (segments + 1)) + s];
                var b = points[(r * (segments + 1)) + s + 1];
                var c = points[((r + 1) * (segments + 1)) + s + 1];
                var d = points[((r + 1) * (segments + 1)) + s];
                FlatTriangle(a, b, c);
                FlatTriangle(a, c, d);
            }
        }
    }

    /// <summary>
    /// Adds three vertices of its own for each triangle, all with the face's normal, which gives
    /// the hard facets.
    /// </summary>
    private void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = Vector3.Cross(b - a, c - a);
        // The cells at the poles yield triangles without area; normalising their zero cross
        // product would give a normal that is not a number.
        if (cross.LengthSquared() < 1e-12f)
        {
            return;
        }

        // Outward: away from the centre of the lump.
        var n = Vector3.Normalize(cross);
        // The sum of the corners is three times the triangle's middle, seen from the origin, which
        // lies inside the lump; a normal pointing against it faces inward.
        if (Vector3.Dot(n, a + b + c) < 0f)
        {
            n = -n;
        }

        Triangle(Vertex(a, n), Vertex(b, n), Vertex(c, n));
    }
}
