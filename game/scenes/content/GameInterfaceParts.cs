using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>The widgets of a game scene's interface that the scene's components are wired to.</summary>
public sealed class GameInterfaceParts
{
    public required SceneObject StartUI { get; init; }

    public required SceneObject InGameUI { get; init; }

    public required SceneObject WinUI { get; init; }

    public required SceneObject LoseUI { get; init; }

    public required AnimationController Blackout { get; init; }

    public required TextLabel LevelNumber { get; init; }

    public required TextLabel WinLevelNumber { get; init; }

    public required TextLabel MoneyStart { get; init; }

    public required TextLabel MoneyInGame { get; init; }

    public required List<TextLabel> RewardLabels { get; init; }

    public required Button Play { get; init; }

    public required Button BuyMelee { get; init; }

    public required Button BuyRanged { get; init; }

    /// <summary>The buy-by-advertisement twins of the two buy buttons.</summary>
    public required Button BuyMeleeAd { get; init; }

    public required Button BuyRangedAd { get; init; }

    /// <summary>The bonus wheel on the win screen and the button that spins it for an advertisement.</summary>
    public required PrizeWheel Wheel { get; init; }

    public required Button SpinButton { get; init; }

    public required Image BuyMeleeImage { get; init; }

    public required Image BuyRangedImage { get; init; }

    public required TextLabel MeleePrice { get; init; }

    public required TextLabel RangedPrice { get; init; }

    /// <summary>The prices shown greyed on the advertisement offers, beside "free".</summary>
    public required TextLabel MeleeAdPrice { get; init; }

    public required TextLabel RangedAdPrice { get; init; }

    public required Button Continue { get; init; }

    public required Button Retry { get; init; }

    /// <summary>The win card's three stars, left to right, and the caption of the health left under them.</summary>
    public required Image[] VictoryStars { get; init; }

    public required TextLabel HealthLeft { get; init; }

    /// <summary>The lose card's line of advice.</summary>
    public required TextLabel DefeatAdvice { get; init; }

    public required Slider AllyHealth { get; init; }

    /// <summary>The two power figures shown before the fight.</summary>
    public required TextLabel SquadPower { get; init; }

    public required TextLabel EnemyPower { get; init; }

    public required Slider EnemyHealth { get; init; }

    public required Slider EnvironmentProgress { get; init; }

    public required Image EnvironmentIconLast { get; init; }

    public required Image EnvironmentIconNext { get; init; }

    /// <summary>Under the environment bar: what it counts.</summary>
    public required TextLabel EnvironmentCaption { get; init; }

    public required Button ShowSettings { get; init; }

    public required Button HideSettings { get; init; }

    public required AnimationController Settings { get; init; }

    public required Button AudioButton { get; init; }

    public required Button VibrationButton { get; init; }

    public required SceneObject AudioOn { get; init; }

    public required SceneObject AudioOff { get; init; }

    public required SceneObject VibroOn { get; init; }

    public required SceneObject VibroOff { get; init; }

    public required SceneObject Collection { get; init; }

    public required AnimationController CollectionAnimator { get; init; }

    public required Button ShowCollection { get; init; }

    public required Button HideCollection { get; init; }

    public required Button CollectionBack { get; init; }

    public required Button NextPage { get; init; }

    public required Button PreviousPage { get; init; }

    public required LayoutRect CollectionContent { get; init; }

    public required System.Numerics.Vector3[] CollectionPages { get; init; }

    public required SingleCollectionCell[] CollectionCells { get; init; }

    public required AnimationController NewGirlPanel { get; init; }

    public required Image NewGirlImage { get; init; }

    public required UI.UnlockedGirlsList Gallery { get; init; }

    public required Button ShowGallery { get; init; }

    public required SceneObject[] TutorialBuy { get; init; }

    public required SceneObject[] TutorialMerge { get; init; }

    public required SceneObject[] TutorialFight { get; init; }
}
