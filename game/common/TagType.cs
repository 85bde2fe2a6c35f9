/// <summary>The tags the game gives its scene objects; the strings come from <see cref="TagManager"/>.</summary>
public enum TagType
{
    Character = 0,
    SinglePlace = 1,
    EnemyCharacter = 2,
}
