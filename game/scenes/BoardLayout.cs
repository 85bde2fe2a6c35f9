using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using static LookParts;

/// <summary>
/// The squad's board: 4 places across and 3 deep on a wooden base. Each place is tagged for the pick ray, has a
/// "CharacterPlace" child where its fighter stands, and a highlight sprite (hidden) shown while it is a drag's target.
/// </summary>
public static class BoardLayout
{
    public const int Columns = 4;
    public const int Rows = 3;
    public const float Spacing = 1.2f;

    /// <summary>The wood round the outer places' tiles: the base's margin, then the rim's.</summary>
    public const float BaseMargin = 0.15f;
    public const float RimWidth = 0.1f;

    /// <summary>How far the drawn board, frame included, reaches past a place's point toward its edge.</summary>
    public const float FrameReach = (Spacing * 0.5f) + BaseMargin + RimWidth;

    /// <summary>Height of the tiles' top, where fighters stand.</summary>
    public const float TopHeight = 0.16f;

    public static readonly Sprite HighlightSprite = new("PlaceHighlight", "place-glow");

    /// <summary>Builds the board under <paramref name="root"/> (placed where the board's centre should be); returns the places, row by row from the front.</summary>
    public static SceneObject[] Build(SceneObject root)
    {
        var t = root.Transform;
        var width = (Columns * Spacing) + (2f * BaseMargin);
        var depth = (Rows * Spacing) + (2f * BaseMargin);
        Add(t, "BoardBase", MeshShape.RoundedBox, new Vector3(0f, 0.05f, 0f), new Vector3(width, 0.14f, depth), Color.FromHex("#B9824F"), shapeParameter: 0.06f);
        Add(t, "BoardRim", MeshShape.RoundedBox, new Vector3(0f, 0.0f, 0f), new Vector3(width + (2f * RimWidth), 0.1f, depth + (2f * RimWidth)), Color.FromHex("#8E5E36"), shapeParameter: 0.08f);
        var places = new SceneObject[Columns * Rows];
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var index = (row * Columns) + column;
                var place = new SceneObject(SaveFormat.PlaceName(index)) { Tag = TagManager.GetTag(TagType.SinglePlace) };
                place.Transform.SetParent(t, keepWorldPose: false);
                place.Transform.LocalPosition = new Vector3((column - ((Columns - 1) * 0.5f)) * Spacing, 0f, (row - ((Rows - 1) * 0.5f)) * Spacing);
                var light = ((row + column) % 2) == 0;
                Add(place.Transform, "Tile", MeshShape.RoundedBox, new Vector3(0f, 0.1f, 0f), new Vector3(1.08f, 0.12f, 1.08f), Color.FromHex(light ? "#F6E7C1" : "#EBD5A5"), shapeParameter: 0.12f);
                var stand = new SceneObject("CharacterPlace");
                stand.Transform.SetParent(place.Transform, keepWorldPose: false);
                stand.Transform.LocalPosition = new Vector3(0f, TopHeight, 0f);
                var glow = new SceneObject("Highlight");
                glow.Transform.SetParent(place.Transform, keepWorldPose: false);
                glow.Transform.LocalPosition = new Vector3(0f, TopHeight + 0.005f, 0f);
                var sprite = glow.AddComponent<SpriteRenderer>();
                sprite.Sprite = HighlightSprite;
                sprite.Color = new Color(1f, 0.93f, 0.35f, 0.95f);
                sprite.Size = new Vector2(1.1f, 1.1f);
                sprite.Enabled = false;
                places[index] = place;
            }
        }

        return places;
    }
}
