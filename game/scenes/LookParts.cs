using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>Small helpers for building looks out of primitive parts.</summary>
public static class LookParts
{
    /// <summary>Adds a child object with one shape; <paramref name="euler"/> turns it (degrees).</summary>
    public static MeshRenderer Add(
        Transform parent,
        string name,
        MeshShape shape,
        Vector3 position,
        Vector3 size,
        Color color,
        Vector3 euler = default,
        float shapeParameter = 0f)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent, keepWorldPose: false);
        part.Transform.LocalPosition = position;
        if (euler != Vector3.Zero)
        {
            part.Transform.LocalRotation = MathUtil.FromEulerDegrees(euler);
        }

        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.ShapeParameter = shapeParameter;
        renderer.Material = new Material(color);
        return renderer;
    }

    /// <summary>A shape that shows its colour as is: glows, embers, magic.</summary>
    public static MeshRenderer Glow(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color)
    {
        var renderer = Add(parent, name, shape, position, size, color);
        renderer.Lit = false;
        return renderer;
    }

    /// <summary>A colour made darker (k below 1) or lighter toward white (k above 1).</summary>
    public static Color Shade(Color c, float k) =>
        k <= 1f
            ? new Color(c.R * k, c.G * k, c.B * k, c.A)
            : Color.Lerp(c, Color.White, Math.Clamp(k - 1f, 0f, 1f)) with { A = c.A };
}
