/// <summary>The one table from <see cref="TagType"/> to the tag string; every tag test, search and assignment uses it.</summary>
public static class TagManager
{
    private static readonly Dictionary<TagType, string> Tags = new()
    {
        [TagType.Character] = "Character",
        [TagType.EnemyCharacter] = "EnemyCharacter",
        [TagType.SinglePlace] = "SinglePlace",
    };

    public static string GetTag(TagType tagType) => Tags[tagType];
}
