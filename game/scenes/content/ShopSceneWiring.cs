using MergeSquad.Engine.Scenes;

/// <summary>
/// The game scene's share of the shop and the advertising: the ad manager with its ad objects, the buy offers,
/// the wheel and what they are wired to.
/// </summary>
public static class ShopSceneWiring
{
    public static void AddAds(Scene scene)
    {
        var ads = scene.CreateObject("Ads");
        var interstitial = ads.AddComponent<InterstitialAd>();
        var rewarded = ads.AddComponent<RewardedAd>();
        var appOpen = ads.AddComponent<AppOpenAd>();
        ads.AddComponent<AdManager>(a =>
        {
            a._interstitialAd = interstitial;
            a._rewardedAd = rewarded;
            a._appOpenAd = appOpen;
        });
    }

    public static void Wire(Scene scene, MainGameController flow, BuyController shop, MoneyController wallet, TutorialController tutorial, GameInterfaceParts ui, FullBoardNotice? fullBoard = null)
    {
        var marketing = scene.CreateObject("Marketing").AddComponent<MarketingController>(m =>
        {
            m._moneyController = wallet;
            m._mainGameController = flow;
            m._buyMeleeButton = ui.BuyMelee;
            m._buyMeleeButtonMarketing = ui.BuyMeleeAd;
            m._buyRangedButton = ui.BuyRanged;
            m._buyRangedButtonMarketing = ui.BuyRangedAd;
            m._buyController = shop;
            m.FullBoard = fullBoard;
        });
        ui.BuyMeleeAd.AddListener(marketing.AdBuyMelee);
        ui.BuyRangedAd.AddListener(marketing.AdBuyRanged);

        // A fighter that came for an advertisement is a purchase to the tutorial as well.
        shop.GirlBoughtForMarketing += _ => tutorial.CharacterBought();
        ui.Wheel.SceneObject.AddComponent<WheelController>(w =>
        {
            w._spinButton = ui.SpinButton;
            w._wheel = ui.Wheel;
            w.marketing = marketing;
            w.money = wallet;
            w.Title = ui.Wheel.Transform.Parent?.Find("WheelTitle")?.SceneObject.GetComponent<LocalizedLabel>();
        });
        ui.Wheel.SceneObject.AddComponent<WheelSounds>(s => s.Wheel = ui.Wheel);
    }
}
