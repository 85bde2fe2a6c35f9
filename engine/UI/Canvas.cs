using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.UI;

/// <summary>How a canvas turns its reference units into pixels when the screen is not the reference size.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is one pixel whatever the screen.</summary>
    ConstantPixels,

    /// <summary>
    /// The reference turned to the screen's orientation, fitted inside it: the shorter side against the
    /// reference's shorter side, but never so large that the longer side overflows. A layout made for 1280 × 720
    /// fills 540 × 960 held upright (where scaling by width alone would make it tiny) and still fits a window
    /// dragged to 1000 × 800.
    /// </summary>
    MatchOrientation,

    /// <summary>Width against reference width, height against reference height, blended by <see cref="Canvas.Match"/>.</summary>
    WidthOrHeight,
}

/// <summary>Where a canvas is drawn: over the whole screen, or at its object's place in the world (a health bar).</summary>
public enum CanvasSpace
{
    Screen,
    World,
}

/// <summary>
/// The root of a tree of widgets. Its children's layout rectangles are laid out against the screen (or, in world
/// space, against a rectangle centred where the object stands), in reference units scaled by the scale rule.
/// Canvases draw in ascending <see cref="SortOrder"/>; the pointer is tested against the highest first.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasSpace Space = CanvasSpace.Screen;

    public int SortOrder;

    public Vector2 ReferenceResolution = new(1280f, 720f);

    public CanvasScaleMode ScaleMode = CanvasScaleMode.MatchOrientation;

    /// <summary>For <see cref="CanvasScaleMode.WidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float Match = 0.5f;

    /// <summary>World space: the size of the canvas in its own units.</summary>
    public Vector2 WorldSize = new(100f, 20f);

    /// <summary>World space: world units per canvas unit (0.01 makes a 100-unit bar one metre wide).</summary>
    public float WorldUnitsPerUnit = 0.01f;

    /// <summary>Pixels per reference unit for a screen of the given size.</summary>
    public float ScaleFor(int width, int height)
    {
        var refW = Math.Max(1f, ReferenceResolution.X);
        var refH = Math.Max(1f, ReferenceResolution.Y);
        if (ScaleMode == CanvasScaleMode.MatchOrientation && SceneObject.Scene?.FindSystem<InterfaceSystem>()?.UprightLayout is { } upright)
        {
            // The reference stands the way the scene was laid out; fitted whole, it is the same scale as turning it
            // on a window of that shape and the largest that keeps every panel inside one of the other shape.
            var (shortSide, longSide) = (Math.Min(refW, refH), Math.Max(refW, refH));
            var (layoutW, layoutH) = upright ? (shortSide, longSide) : (longSide, shortSide);
            return Math.Min(width / layoutW, height / layoutH);
        }

        return ScaleMode switch
        {
            CanvasScaleMode.ConstantPixels => 1f,
            CanvasScaleMode.WidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(width / refW), MathF.Log2(height / refH), Math.Clamp(Match, 0f, 1f))),
            _ => Math.Min(Math.Min(width, height) / Math.Min(refW, refH), Math.Max(width, height) / Math.Max(refW, refH)),
        };
    }

    /// <summary>
    /// The canvas's own rectangle in pixels and its pixels per unit, this frame. False when a world-space canvas has
    /// no main camera or stands behind it, and then nothing of it is drawn or hit.
    /// </summary>
    public bool TryGetRoot(out Rect rect, out float scale)
    {
        var screen = Host.Screen;
        if (Space == CanvasSpace.Screen)
        {
            rect = new Rect(0f, 0f, screen.Width, screen.Height);
            scale = ScaleFor(screen.Width, screen.Height);
            return true;
        }

        rect = default;
        scale = 0f;
        var camera = Camera.MainOf(Scene);
        if (camera is null || !camera.ShowsWorldOverlays)
        {
            return false;
        }

        var p = camera.WorldToScreenPoint(Transform.Position);
        if (!(p.Z > camera.NearClip) || !float.IsFinite(p.X))
        {
            return false;
        }

        // Pixels per world unit at that depth, so the canvas shrinks with distance like the world around it.
        var pixelsPerWorldUnit = screen.Height / (2f * p.Z * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        scale = pixelsPerWorldUnit * WorldUnitsPerUnit * Transform.LossyScale.X;
        rect = Rect.FromCenter(new Vector2(p.X, p.Y), WorldSize * scale);
        return true;
    }

    /// <summary>Among the canvases its scene's interface lays out (from its creation until it is destroyed).</summary>
    internal bool IsRegistered { get; set; }

    protected internal override void OnCreate() => Scene.GetSystem<InterfaceSystem>().Register(this);

    protected internal override void OnDestroyed() => Scene.FindSystem<InterfaceSystem>()?.Unregister(this);
}
