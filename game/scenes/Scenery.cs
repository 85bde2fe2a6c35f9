/*
 * Assembles an environment from simple meshes under one root object: first the island, then
 * glowing seams if it is the volcano, then props scattered near the edges. Build picks the colours
 * and prop makers by kind and passes one Seeded sequence to the steps that need random numbers.
 * Props chooses a spot and a turn, calls the maker with the loop index, and scales what it
 * returns. Because the sequence is shared, the order and number of draws are part of the result:
 * adding or removing one changes what is built after it. SkyColor is separate and only supplies
 * the matching background.
 */
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using static LookParts;

/// <summary>
/// Builds the scenery of an environment: a round island of ground floating in the sky with a few props along its
/// edges, leaving the board (near the camera, around z = −5), the open middle and the enemies' side free.
/// </summary>
public static class Scenery
{
    /// <summary>Props stay outside this half-width around the middle of the arena.</summary>
    public const float ClearHalfWidth = 5.2f;

    /// <summary>The sky colour that suits each environment, for the camera's background.</summary>
    public static Color SkyColor(EnvironmentKind kind) => kind switch
    {
        EnvironmentKind.Desert => Color.FromHex("#A6CBE0"),
        EnvironmentKind.Snow => Color.FromHex("#A9CFEA"),
        EnvironmentKind.Volcano => Color.FromHex("#D9907A"),
        _ => Color.FromHex("#8FD0F0"),
    };

    /// <summary>Fills <paramref name="root"/> with the ground and props of <paramref name="kind"/>; returns the root.</summary>
    public static SceneObject Build(SceneObject root, EnvironmentKind kind)
    {
        // The seed depends on the kind alone, so building the same environment again gives the
        // same layout. A new sequence starts with each call, and nothing carries over between
        // builds.
        var random = new Seeded((uint)kind + 7u);
        var t = root.Transform;
        switch (kind)
        {
            case EnvironmentKind.Desert:
                Island(t, Color.FromHex("#EBC98A"), Color.FromHex("#C98F55"), Color.FromHex("#E2B978"));
                // The index picks the prop, so the mix is fixed while places and sizes vary: of 16
                // props, 6 are cacti (0, 3, up to 15), 5 are rocks and 5 are dunes.
                Props(t, random, 16, (p, r, i) => (i % 3) switch
                {
                    0 => Cactus(p, r),
                    1 => Rocks(p, r, Color.FromHex("#C77B4B")),
                    _ => Dune(p, r),
                });
                break;
            case EnvironmentKind.Snow:
                Island(t, Color.FromHex("#DCE8F3"), Color.FromHex("#8FA3B8"), Color.FromHex("#CFDDEC"));
                // Remainders 0 and 1 both give a pine, which makes 11 pines and 5 rocks out of 16.
                Props(t, random, 16, (p, r, i) => (i % 3) switch
                {
                    0 or 1 => Pine(p, r),
                    _ => Rocks(p, r, Color.FromHex("#B9D6EC")),
                });
                break;
            case EnvironmentKind.Volcano:
                Island(t, Color.FromHex("#4A3F44"), Color.FromHex("#2B2326"), Color.FromHex("#564A4F"));
                // Has to stay ahead of Props to keep the layout: each of the 22 seams takes 9
                // numbers from the shared sequence, so 198 are used before the first prop is
                // placed.
                Cracks(t, random);
                Props(t, random, 14, (p, r, i) => (i % 2) switch
                {
                    0 => Rocks(p, r, Color.FromHex("#3A3034")),
                    _ => Vent(p, r),
                });
                Volcano(t);
                break;
            // Catches the kinds not named above, like the last arm of SkyColor, so a new kind gets
            // this green look until it has a case in both.
            default:
                Island(t, Color.FromHex("#6CC04A"), Color.FromHex("#A8744F"), Color.FromHex("#84CC5C"));
                Props(t, random, 18, (p, r, i) => (i % 4) switch
                {
                    0 or 1 => Tree(p, r),
                    2 => Bush(p, r),
                    _ => Flowers(p, r),
                });
                break;
        }

        return root;
    }

    /// <summary>The ground: a flat disc on an upside-down cone of earth, and a lighter field in the middle.</summary>
    private static void Island(Transform t, Color ground, Color earth, Color field)
    {
        // Wide enough that a wide window's bottom corners, close under the camera, still look down onto ground.
        var top = Add(t, "Ground", MeshShape.Cylinder, new Vector3(0f, -0.35f, 2f), new Vector3(40f, 0.7f, 46f), ground);
        top.CastShadows = false;
        // The layers overlap slightly so that no gap shows from the side. With meshes one unit
        // tall and centred, the ground ends at -0.7 and this edge starts at -0.65; the edge ends
        // at -1.25 and the cone starts at -1.2.
        Add(t, "GroundEdge", MeshShape.Cylinder, new Vector3(0f, -0.95f, 2f), new Vector3(39.4f, 0.6f, 45.4f), LookParts.Shade(earth, 1.1f));
        // Half a turn about X points the cone's tip down, which gives the island its tapering
        // underside.
        Add(t, "Underside", MeshShape.Cone, new Vector3(0f, -4.2f, 2f), new Vector3(39f, 6f, 45f), earth, new Vector3(180f, 0f, 0f));
        // Same height as the ground but centred 0.01 higher, so its top lies just above the
        // ground's. With equal heights the two surfaces would coincide and flicker.
        Add(t, "Field", MeshShape.Cylinder, new Vector3(0f, -0.34f, 1.5f), new Vector3(11f, 0.7f, 17f), field);
    }

    /// <summary>
    /// Places count props under the given transform. Each one draws its position, then its turn,
    /// then whatever its maker needs, then its scale. Makers use different amounts of numbers, so
    /// changing which prop an index gets also changes the props after it.
    /// </summary>
    private static void Props(Transform t, Seeded random, int count, Func<Transform, Seeded, int, SceneObject> make)
    {
        for (var i = 0; i < count; i++)
        {
            // Along both sides, then a few across the far edge.
            Vector3 position;
            // The last four indices go to the far edge and the rest to the sides; with 16 props, 0
            // to 11 stand at the sides and 12 to 15 at the back.
            if (i < count - 4)
            {
                var side = (i % 2) == 0 ? -1f : 1f;
                // Even indices stand left and odd ones right, 6 to 11 units from the middle before
                // any pull inwards.
                var x = side * random.Range(ClearHalfWidth + 0.8f, 11f);
                var z = random.Range(-9f, 14f);
                position = new Vector3(x, 0f, z);
            }
            else
            {
                position = new Vector3(random.Range(-9f, 9f), 0f, random.Range(12f, 15.5f));
            }

            if (!InsideIsland(position))
            {
                // Moves the prop a fifth of the way to the island's centre, which multiplies the
                // sum in InsideIsland by 0.64. The farthest corner, (11, 14), has a sum of about
                // 1.51 and lands at (8.8, 11.6) with about 0.97, so one step is enough for the
                // ranges above. Wider ranges would need this checked again.
                position = Vector3.Lerp(new Vector3(0f, 0f, 2f), position, 0.8f) with { Y = 0f };
            }

            // The holder carries position and turn, leaving the prop's own transform free for the
            // scale set below. Makers can therefore build around the origin with the ground at y =
            // 0.
            var holder = new SceneObject("Prop");
            holder.Transform.SetParent(t, keepWorldPose: false);
            holder.Transform.LocalPosition = position;
            holder.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, random.Range(0f, 360f), 0f);
            var prop = make(holder.Transform, random, i);
            prop.Transform.LocalScale = Vector3.One * random.Range(0.85f, 1.25f);
        }
    }

    /// <summary>
    /// Tests x and z against an ellipse centred on (0, 2) with half-axes 12.5 and 14; height is
    /// ignored. The centre matches that of the ground and the point Props pulls towards, so the
    /// three must move together.
    /// </summary>
    private static bool InsideIsland(Vector3 p)
    {
        var dx = p.X / 12.5f;
        var dz = (p.Z - 2f) / 14f;
        return (dx * dx) + (dz * dz) < 1f;
    }

    private static SceneObject Node(Transform parent, string name)
    {
        var node = new SceneObject(name);
        // Without keeping the world pose, the new node sits at its parent's origin and follows its
        // position and turn.
        node.Transform.SetParent(parent, keepWorldPose: false);
        return node;
    }

    private static SceneObject Tree(Transform parent, Seeded r)
    {
        var tree = Node(parent, "Tree");
        var t = tree.Transform;
        var height = r.Range(1.1f, 1.6f);
        Add(t, "Trunk", MeshShape.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.28f, height, 0.28f), Color.FromHex("#8A5A3B")).CastShadows = true;
        var green = Color.Lerp(Color.FromHex("#4FAE4A"), Color.FromHex("#7BCB4F"), r.Range(0f, 1f));
        // The foliage is placed from the trunk's height, so it stays attached whatever height is
        // drawn. The canopy's centre is 0.55 above the trunk's top and its half-height is 0.75,
        // which sinks it 0.2 over the trunk.
        Add(t, "Canopy", MeshShape.Sphere, new Vector3(0f, height + 0.55f, 0f), new Vector3(1.7f, 1.5f, 1.7f), green);
        Add(t, "CanopyTop", MeshShape.Sphere, new Vector3(0.25f, height + 1.15f, -0.1f), new Vector3(1.05f, 0.95f, 1.05f), LookParts.Shade(green, 1.12f));
        Add(t, "CanopySide", MeshShape.Sphere, new Vector3(-0.6f, height + 0.35f, 0.2f), new Vector3(0.9f, 0.8f, 0.9f), LookParts.Shade(green, 0.92f));
        ShadowUnder(t, 0.95f);
        return tree;
    }

    private static SceneObject Bush(Transform parent, Seeded r)
    {
        var bush = Node(parent, "Bush");
        var green = Color.FromHex("#5DB851");
        Add(bush.Transform, "Bush", MeshShape.Sphere, new Vector3(0f, 0.3f, 0f), new Vector3(1.0f, 0.75f, 0.9f), green);
        Add(bush.Transform, "BushSide", MeshShape.Sphere, new Vector3(0.45f, 0.22f, 0.1f), new Vector3(0.65f, 0.5f, 0.6f), LookParts.Shade(green, 1.1f));
        Add(bush.Transform, "Berry", MeshShape.Sphere, new Vector3(0.1f, 0.55f, 0.35f), new Vector3(0.12f, 0.12f, 0.12f), Color.FromHex("#FF5C7A"));
        ShadowUnder(bush.Transform, 0.6f);
        // A bush draws no numbers; it varies only by the turn and scale Props gives it. The
        // parameter stays so that the signature matches the other makers.
        _ = r;
        return bush;
    }

    private static SceneObject Flowers(Transform parent, Seeded r)
    {
        var patch = Node(parent, "Flowers");
        Color[] petals = [Color.FromHex("#FFD84D"), Color.FromHex("#FF8FB1"), Color.White, Color.FromHex("#B58CFF")];
        for (var i = 0; i < 5; i++)
        {
            var p = new Vector3(r.Range(-0.6f, 0.6f), 0f, r.Range(-0.6f, 0.6f));
            Add(patch.Transform, "Stem", MeshShape.Cylinder, p + new Vector3(0f, 0.12f, 0f), new Vector3(0.03f, 0.24f, 0.03f), Color.FromHex("#3F9A3A"));
            // Five flowers share four colours, so the fifth repeats the first. The bloom is
            // centred 0.02 above the stem's top at 0.24.
            Add(patch.Transform, "Bloom", MeshShape.Sphere, p + new Vector3(0f, 0.26f, 0f), new Vector3(0.16f, 0.1f, 0.16f), petals[i % petals.Length]);
        }

        return patch;
    }

    private static SceneObject Rocks(Transform parent, Seeded r, Color color)
    {
        var rocks = Node(parent, "Rocks");
        var size = r.Range(0.7f, 1.2f);
        // Every measure is a multiple of size, so rock, pebble and shadow keep their proportions.
        // The centre is at 0.3 of size while half the height is 0.4, which sets the rock a little
        // into the ground.
        Add(rocks.Transform, "Rock", MeshShape.Rock, new Vector3(0f, size * 0.3f, 0f), new Vector3(size, size * 0.8f, size * 0.9f), color, new Vector3(0f, r.Range(0f, 90f), 0f));
        Add(rocks.Transform, "Pebble", MeshShape.Rock, new Vector3(size * 0.6f, size * 0.12f, 0.2f), new Vector3(size * 0.45f, size * 0.35f, size * 0.4f), LookParts.Shade(color, 1.12f), new Vector3(0f, r.Range(0f, 90f), 0f));
        ShadowUnder(rocks.Transform, size * 0.6f);
        return rocks;
    }

    private static SceneObject Cactus(Transform parent, Seeded r)
    {
        var cactus = Node(parent, "Cactus");
        var t = cactus.Transform;
        var green = Color.FromHex("#5FA85A");
        var height = r.Range(1.2f, 1.8f);
        Add(t, "Stem", MeshShape.Capsule, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.42f, height, 0.42f), green);
        Add(t, "ArmLeft", MeshShape.Capsule, new Vector3(-0.34f, height * 0.55f, 0f), new Vector3(0.24f, 0.55f, 0.24f), green);
        // The joins are capsules laid on their side by the quarter turn about Z, bridging the gap
        // between stem and upright arm. Arms and joins sit at fractions of the height, so they
        // move up with a taller stem.
        Add(t, "ArmLeftJoin", MeshShape.Capsule, new Vector3(-0.2f, height * 0.42f, 0f), new Vector3(0.2f, 0.36f, 0.2f), green, new Vector3(0f, 0f, 90f));
        Add(t, "ArmRight", MeshShape.Capsule, new Vector3(0.32f, height * 0.68f, 0f), new Vector3(0.22f, 0.45f, 0.22f), green);
        Add(t, "ArmRightJoin", MeshShape.Capsule, new Vector3(0.19f, height * 0.58f, 0f), new Vector3(0.18f, 0.32f, 0.18f), green, new Vector3(0f, 0f, 90f));
        Add(t, "Flower", MeshShape.Sphere, new Vector3(0f, height + 0.02f, 0f), new Vector3(0.16f, 0.1f, 0.16f), Color.FromHex("#FF6F91"));
        ShadowUnder(t, 0.5f);
        return cactus;
    }

    private static SceneObject Dune(Transform parent, Seeded r)
    {
        var dune = Node(parent, "Dune");
        // Width is drawn before depth, since arguments are evaluated left to right; swapping them
        // would change the dunes.
        Add(dune.Transform, "Dune", MeshShape.Hemisphere, Vector3.Zero, new Vector3(r.Range(2f, 3f), 0.6f, r.Range(1.4f, 2f)), Color.FromHex("#E5BD7C"));
        return dune;
    }

    private static SceneObject Pine(Transform parent, Seeded r)
    {
        var pine = Node(parent, "Pine");
        var t = pine.Transform;
        var green = Color.FromHex("#2F7D5B");
        Add(t, "Trunk", MeshShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.24f, 0.6f, 0.24f), Color.FromHex("#7A5238"));
        var h = r.Range(0.9f, 1.2f);
        for (var i = 0; i < 3; i++)
        {
            // Each tier is narrower and higher than the one below: widths 1.5, 1.12 and 0.74, and
            // for h = 1 heights 0.75, 1.35 and 1.95. A cone is 0.95 h tall and the step only 0.6
            // h, so the tiers overlap and hide the trunk between them.
            var w = 1.5f - (i * 0.38f);
            var y = 0.75f + (i * 0.6f * h);
            Add(t, "Needles", MeshShape.Cone, new Vector3(0f, y, 0f), new Vector3(w, 0.95f * h, w), LookParts.Shade(green, 1f + (i * 0.06f)));
            Add(t, "Snow", MeshShape.Cone, new Vector3(0f, y + (0.3f * h), 0f), new Vector3(w * 0.5f, 0.38f * h, w * 0.5f), Color.FromHex("#F7FBFF"));
        }

        ShadowUnder(t, 0.8f);
        return pine;
    }

    private static SceneObject Vent(Transform parent, Seeded r)
    {
        var vent = Node(parent, "Vent");
        var size = r.Range(0.9f, 1.3f);
        Add(vent.Transform, "Cone", MeshShape.Cylinder, new Vector3(0f, 0.3f * size, 0f), new Vector3(1.1f * size, 0.6f * size, 1.1f * size), Color.FromHex("#2E2629"));
        // The lava disc lies just proud of the rim: at size 1 the cylinder ends at 0.6 and the
        // disc reaches from 0.6 to 0.62. Level with the rim, it would flicker or vanish.
        Glow(vent.Transform, "Lava", MeshShape.Cylinder, new Vector3(0f, 0.61f * size, 0f), new Vector3(0.7f * size, 0.02f, 0.7f * size), Color.FromHex("#FF8A2B"));
        ShadowUnder(vent.Transform, 0.7f * size);
        return vent;
    }

    private static void Cracks(Transform t, Seeded r)
    {
        // Glowing seams in the rock, mostly along the field's edges so the middle stays readable.
        for (var i = 0; i < 22; i++)
        {
            var side = (i % 2) == 0 ? -1f : 1f;
            // The height of 0.005 with a thickness of 0.02 puts a seam's top at 0.015, above both
            // the ground at 0 and the field at 0.01.
            var start = new Vector3(side * r.Range(2.5f, 10f), 0.005f, r.Range(-8f, 13f));
            var angle = r.Range(0f, 180f);
            for (var k = 0; k < 3; k++)
            {
                var length = r.Range(0.5f, 1.3f);
                Glow(t, "Crack", MeshShape.Box, start, new Vector3(0.08f, 0.02f, length), Color.FromHex(k == 1 ? "#FFB347" : "#FF6A1F"))
                    .Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, angle, 0f);
                var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(0f, angle, 0f));
                // A box is placed by its centre, so the walk to the next one has two halves: to
                // this segment's end along the old heading, then, after a turn of up to 60 degrees
                // either way, onward along the new one. Both use this segment's length, as the
                // next is not drawn yet.
                start += dir * length * 0.5f;
                angle += r.Range(-60f, 60f);
                dir = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEulerDegrees(0f, angle, 0f));
                start += dir * length * 0.5f;
            }
        }
    }

    private static void Volcano(Transform t)
    {
        Add(t, "Volcano", MeshShape.Cone, new Vector3(7f, 1.6f, 16f), new Vector3(7f, 4.2f, 5f), Color.FromHex("#3A2F33"));
        // Set near the cone's tip, which lies at 3.7. At height 3.1 the cone is about 1.0 wide and
        // 0.7 deep, so this disc of 1.2 by 0.9 shows all round it.
        Glow(t, "VolcanoGlow", MeshShape.Cylinder, new Vector3(7f, 3.1f, 16f), new Vector3(1.2f, 0.1f, 0.9f), Color.FromHex("#FF8A2B"));
    }

    private static void ShadowUnder(Transform t, float radius)
    {
        // The shadow goes on the prop's own object, not on a child, so each maker calls this once
        // with a radius suited to its footprint.
        var shadow = t.SceneObject.AddComponent<BlobShadow>();
        shadow.Radius = radius;
        shadow.Opacity = 0.3f;
    }

    /// <summary>A fixed sequence of numbers, so a scenery always comes out the same.</summary>
    private sealed class Seeded(uint seed)
    {
        /// <summary>
        /// Unsigned arithmetic wraps on overflow here, and the generator relies on that to mix the
        /// bits.
        /// </summary>
        private uint _state = (seed * 747796405u) + 2891336453u;

        public float Range(float min, float max)
        {
            _state = (_state * 1664525u) + 1013904223u;
            // Drops the low 8 bits, which vary least in this kind of generator, and divides the
            // other 24 by 2 to the 24th. The fraction runs from 0 to just under 1, and a float
            // holds it exactly.
            return min + ((max - min) * ((_state >> 8) / 16777216f));
        }
    }
}
