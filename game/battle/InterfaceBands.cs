using MergeSquad.Engine.UI;

/// <summary>
/// The interface drawn over a fight lies in bands along the top and the bottom of the window; what is between them
/// is the picture the player sees the fight in. The camera frames the fight there and thrown bodies are kept there.
/// </summary>
public static class InterfaceBands
{
    /// <summary>
    /// The lowest edge of the top band and the highest of the bottom one, in pixels from the window's bottom: a
    /// widget above the middle of the window belongs to the top band, one below it to the bottom band.
    /// </summary>
    public static (float Bottom, float Top) Between(LayoutRect?[] rects, float height)
    {
        var top = height;
        var bottom = 0f;
        foreach (var rect in rects)
        {
            if (rect is null || !rect.IsActiveAndEnabled || !rect.TryGetLayout(out var r, out _))
            {
                continue;
            }

            if (r.Center.Y > height * 0.5f)
            {
                top = MathF.Min(top, r.Bottom);
            }
            else
            {
                bottom = MathF.Max(bottom, r.Top);
            }
        }

        return (bottom, top);
    }
}
