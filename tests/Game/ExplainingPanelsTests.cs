/*
 * Drives the loaded game by drags and button presses, then reads what the new fighter panel, the
 * gallery and the collection show. Each action is followed by some game time, because the panels
 * open and change over several frames. The Text helper looks labels up by object name inside one
 * panel, so renaming an object in the scene breaks these tests even if the screen looks the same.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

/// <summary>The panels that tell a new player who the fighters are and what the star and the book open.</summary>
public sealed class ExplainingPanelsTests
{
    /// <summary>
    /// Levels are stored from 0 but shown from 1: two fighters of level 1 merge into level 2, which
    /// the panel calls "Level 3".
    /// </summary>
    [Theory]
    [InlineData("en", "Brawler", "Level 3", "88", "440")]
    [InlineData("ru", "Боец", "Уровень 3", "88", "440")]
    public void A_first_merge_to_a_level_shows_the_fighters_name_level_and_numbers(string language, string name, string level, string damage, string health)
    {
        var store = new MemoryStore();
        // The saved best melee level is 1, so the merge to level 2 is a first and brings up the
        // panel.
        store.SetInt(SaveFormat.MeleeMaxLevel, 1);
        using var fixture = new GameSceneFixture(store, skipTutorial: true).WithFighter(0, 1, false).WithFighter(1, 1, false);
        fixture.Game.Host.Localization.SetLanguage(language);
        fixture.Load();
        var panel = fixture.Scene.FindObject("NewFighterPanel")!;

        fixture.Drag(0, 1);
        // The wait ends as soon as the panel's animation graph reports it shown, with a limit of 2
        // seconds; a further 0.3 seconds pass before the texts are read.
        fixture.Game.StepUntil(() => PanelAnimationGraph.IsShown(panel.GetComponent<AnimationController>()!), maxSeconds: 2f);
        fixture.Game.StepSeconds(0.3f);

        Assert.Equal((name, level, damage, health), (Text(panel, "Name"), Text(panel, "Level"), Text(panel, "Damage"), Text(panel, "Health")));
        Assert.Same(GameSprites.Fist, panel.Transform.FindDeep("DamageIcon")!.SceneObject.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_gallery_and_the_collection_say_what_they_are_for_and_blank_slots_read_as_locked()
    {
        // A single level 1 fighter on the board is enough to unlock level 0 as well, which gives
        // the two filled slots checked below.
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, 1, false).Load();
        fixture.Press(fixture.Button("Gallery"));
        fixture.Game.StepSeconds(0.5f);

        var gallery = fixture.Scene.FindObject("GalleryPanel")!;
        Assert.Equal(("Gallery", "Portraits of the fighters you have unlocked"), (Text(gallery, "Title"), Text(gallery, "Purpose")));

        // Melee levels 0 and 1 fill two slots; the other seven are blank and say so.
        var slots = Enumerable.Range(0, 9).Select(i => gallery.Transform.FindDeep("Slot" + i)!).ToArray();
        Assert.All(slots.Take(2), s => Assert.False(s.Find("Blank")!.SceneObject.ActiveSelf));
        Assert.All(slots.Skip(2), s => Assert.True(s.Find("Blank")!.SceneObject.ActiveSelf));
        Assert.Equal("Locked", Text(slots[8].SceneObject, "Caption"));

        // The gallery is closed and given half a second before the next button is pressed, so the
        // two panels are not open together.
        fixture.Press(gallery.Transform.FindDeep("Close")!.SceneObject.GetComponent<Button>()!);
        fixture.Game.StepSeconds(0.5f);
        fixture.Press(fixture.Button("Collection"));
        fixture.Game.StepSeconds(0.5f);
        var collection = fixture.Scene.FindObject("CollectionPanel")!;
        Assert.Equal("Collection", Text(collection, "Title"));
        Assert.Equal("Every fighter and its numbers: merge to unlock the next", Text(collection, "Purpose"));
        // Cards are numbered from 0, so Card1 is the second melee fighter and its name carries the
        // number 2.
        var card = collection.Transform.FindDeep("Card1")!.SceneObject;
        Assert.Equal("Brawler 2", Text(card, "Name"));

        // The names follow the language the player picks.
        fixture.Game.Host.Localization.SetLanguage("tr");
        // The card is neither reopened nor given a frame after the language change, so its label
        // has to follow at once.
        Assert.Equal("Dövüşçü 2", Text(card, "Name"));
    }

    /// <summary>With every fighter unlocked the last page's blank slots are plain: there is nothing left to unlock.</summary>
    [Fact]
    public void With_every_fighter_unlocked_no_gallery_slot_reads_as_locked()
    {
        // One fighter of the highest level of each kind unlocks everything below it; the highest
        // level is the table length minus one.
        var top = GameContent.Default.Balance.Melee.Length - 1;
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, top, false).WithFighter(1, GameContent.Default.Balance.Ranged.Length - 1, true).Load();
        fixture.Press(fixture.Button("Gallery"));
        fixture.Game.StepSeconds(0.5f);
        var gallery = fixture.Scene.FindObject("GalleryPanel")!;
        fixture.Press(gallery.Transform.FindDeep("Next")!.SceneObject.GetComponent<Button>()!);
        fixture.Game.StepSeconds(0.3f);

        var slots = Enumerable.Range(0, 9).Select(i => gallery.Transform.FindDeep("Slot" + i)!).ToArray();
        var shown = slots.Count(s => s.Find("Portrait")!.SceneObject.GetComponent<Image>()!.Color.A > 0f);
        // The first page holds nine portraits and melee and ranged fighters share the pages, so
        // the second page shows the total minus nine: six of each kind would leave three. A slot
        // counts as filled when its portrait is not fully transparent, since the image object
        // exists in empty slots too.
        Assert.Equal((top + 1) + GameContent.Default.Balance.Ranged.Length - 9, shown);
        Assert.All(slots, s => Assert.False(s.Find("Blank")!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The root itself is tried first, so a caller may pass the labelled object directly. An object
    /// without a label gives an empty string, while a name that is not found ends in a null
    /// reference exception.
    /// </summary>
    private static string Text(SceneObject root, string name) =>
        (root.Name == name ? root.Transform : root.Transform.FindDeep(name))!.SceneObject.GetComponent<TextLabel>()?.Text ?? string.Empty;
}
