using System.Numerics;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using MergeSquad.Tests.Interface.Layout;

namespace MergeSquad.Tests.Game;

/// <summary>Where the beaten land: thrown as far as the blow sends them, but never out of the picture.</summary>
public sealed class FallenBodiesTests
{
    /// <summary>
    /// While the blow that killed an enemy still carries its body (across or up; a body may fall into view), the
    /// body stays in the window and under the top bar, in the shot that follows the last one and in the view after
    /// it, a boss as much as a grunt.
    /// </summary>
    [Theory]
    [InlineData(0, "m4 r4", false)]
    [InlineData(0, "m4 r4", true)]
    [InlineData(6, "m5 m4 r4 r3", false)]
    [InlineData(6, "m5 m4 r4 r3", true)]
    [InlineData(9, "m5 m5 r4", false)]
    [InlineData(9, "m5 m5 r4", true)]
    [InlineData(19, "m5 m5 r5 r4 m4", false)]
    public void A_thrown_body_stays_in_view_until_it_lies_still(int absoluteLevel, string squad, bool portrait)
    {
        var fixture = new GameSceneFixture(skipTutorial: true, width: portrait ? 540 : 1280, height: portrait ? 960 : 720);
        fixture.Store.SetInt(SaveFormat.AbsoluteLevel, absoluteLevel);
        fixture.Store.SetInt(SaveFormat.LevelIndex, absoluteLevel % GameContent.Default.Balance.Levels.Length);
        var place = 0;
        foreach (var fighter in squad.Split(' '))
        {
            fixture.WithFighter(place++, fighter[1] - '0', ranged: fighter[0] == 'r');
        }

        using var _ = fixture.Load(portrait);
        bool? won = null;
        fixture.Flow.FightEnded += w => won = w;
        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepSeconds(0.5f);

        // The lowest edge of what the interface draws across the top of the fight.
        var width = fixture.Scene.Host.Screen.Width;
        var height = fixture.Scene.Host.Screen.Height;
        var topBand = new LayoutCheck(fixture.Scene, string.Empty, []).Drawn
            .Where(w => !w.InWorld && w.Cover >= 0.3f && w.Widget is not TextLabel && w.Rect.Center.Y > height * 0.5f && w.Rect.Width < width)
            .Min(w => w.Rect.Bottom);

        var away = new List<string>();
        var frames = 0;
        while (frames++ < 60 * 90 && (won is null || fixture.Fight.Enemies.Any(e => e.IsDead && e.Hips is { } h && Thrown(h.Velocity))))
        {
            foreach (var enemy in fixture.Fight.Enemies)
            {
                if (!enemy.IsDead || enemy.Hips is not { } hips || !Thrown(hips.Velocity) || !hips.Transform.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                var seen = fixture.ScreenPointOf(hips.Position);
                if (seen.X < 0f || seen.X > width || seen.Y < 0f || seen.Y > topBand)
                {
                    away.Add($"{enemy.Name} at {seen.X:0},{seen.Y:0} (frame {frames}) v {hips.Velocity}");
                }
            }

            fixture.Game.Step();
        }

        Assert.True(won, $"{squad} lost level {absoluteLevel + 1}: the case needs a squad that wins");
        Assert.True(away.Count == 0, $"out of view (window {width}×{height}, top bar down to {topBand:0}): {string.Join(", ", away.DistinctBy(a => a.Split(' ')[0]).Take(8))}");
    }

    private static bool Thrown(Vector3 velocity) => new Vector2(velocity.X, velocity.Z).Length() > 1f || velocity.Y > 1f;
}
