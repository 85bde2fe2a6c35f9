/// <summary>The four screens of the game scene.</summary>
public enum UIType
{
    Start = 1,
    InGame = 2,
    Win = 3,
    Lose = 4,
}
