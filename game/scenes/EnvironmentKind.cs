/// <summary>The surroundings a level is played in.</summary>
public enum EnvironmentKind
{
    Meadow,
    Desert,
    Snow,
    Volcano,
}
