using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>One environment: its icon, its scenery, and the reduced level index from which it is chosen.</summary>
[DesignerRecord]
public sealed class LevelEnvironment
{
    public Sprite? icon;
    public SceneObject environmentObject = null!;
    public int level;
}
