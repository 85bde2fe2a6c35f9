/*
 * Sets up two scenes for viewing the art, without any game rules. Build places camera, scenery and
 * board, then puts a fighter on each place the board returns, a row of enemies opposite, and two
 * looping particle effects. BuildLineup shows the looks in three plain rows with a closer camera
 * and no board. Both rely on FighterLook for the models and FighterMotion for movement, with
 * different phases to keep neighbours out of step.
 */
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// A scene to look at the art: the board with a fighter of every level of both kinds, one of them lifted and
/// outlined over a highlighted place, a row of enemies across the open ground, the scenery of an environment, a
/// looping burst of sparks and a money pop-up.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static readonly Vector3 BoardCentre = new(0f, 0f, -5.2f);

    public static void Build(Scene scene) => Build(scene, EnvironmentKind.Meadow);

    public static void Build(Scene scene, EnvironmentKind environment)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.Background = Scenery.SkyColor(environment);
        cameraObject.AddComponent<FitWidthCamera>();
        PlaceCamera(cameraObject.Transform);

        Scenery.Build(scene.CreateObject("Environment"), environment);

        var board = scene.CreateObject("Board");
        // The board is moved before its places are read, because the fighters below are set by the
        // places' world positions.
        board.Transform.Position = BoardCentre;
        var places = BoardLayout.Build(board);

        // Melee levels 0–5 across the front rows, ranged 0–5 behind them.
        for (var i = 0; i < places.Length; i++)
        {
            // Places 0 to 5 get melee levels 0 to 5 and places 6 to 11 ranged levels 0 to 5; place
            // 8, for example, holds ranged level 2.
            var ranged = i >= 6;
            var level = i % 6;
            // The place must have a child of this name; the exclamation mark only silences the
            // compiler, and a missing child fails when its position is read.
            var stand = places[i].Transform.Find("CharacterPlace")!;
            var fighter = scene.CreateObject(ranged ? $"Ranged{level}" : $"Melee{level}");
            fighter.Transform.Position = stand.Position;
            FighterLook.Build(fighter, ranged ? FighterLookKind.Ranged : FighterLookKind.Melee, level);
            fighter.AddComponent<FighterMotion>().Phase = i * 0.7f;
            // Must follow FighterLook.Build, since the shadow has to exist by now. The fighter
            // stands on the board, so its shadow belongs at the board's top and not at ground
            // level.
            fighter.GetComponent<BlobShadow>()!.GroundHeight = BoardLayout.TopHeight;
            // Picks the level 5 melee fighter and hangs it 1.1 above place 6, where the ranged
            // level 0 fighter also stands. This needs a board with at least seven places.
            if (i == 5)
            {
                // Lifted, as while being dragged: raised, outlined, its target lit.
                fighter.Transform.Position = places[6].Transform.Position + new Vector3(0f, 1.1f, 0f);
                fighter.AddComponent<OutlineHighlight>();
                // Inactive children are searched too, so the marker is found even while it is
                // hidden.
                places[6].GetComponentInChildren<SpriteRenderer>(includeInactive: true)!.Enabled = true;
            }
        }

        for (var i = 0; i < 6; i++)
        {
            var enemy = scene.CreateObject($"Enemy{i}");
            // Centres six enemies on x = 0, from -3.375 to 3.375, with odd ones 0.9 further back
            // so that the row is staggered.
            enemy.Transform.Position = new Vector3((i - 2.5f) * 1.35f, 0f, 4.2f + ((i % 2) * 0.9f));
            // Half a turn makes them face the squad, which stands on the negative z side.
            enemy.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
            // Enemies 2 and 5 are ranged; the index also serves as the level.
            FighterLook.Build(enemy, (i % 3) == 2 ? FighterLookKind.EnemyRanged : FighterLookKind.Enemy, i);
            enemy.AddComponent<FighterMotion>().Phase = i * 1.3f;
            if (i == 2)
            {
                var pop = scene.CreateObject("MoneyPop", enemy.Transform);
                // Text and position are set before RisingText is added, because its OnCreate looks
                // up the WorldText and takes the current local position as the start of the rise.
                pop.Transform.LocalPosition = new Vector3(0f, 1.45f, 0f);
                pop.AddComponent<WorldText>(t =>
                {
                    t.Text = "$ 5";
                    t.Color = Color.FromHex("#FFE14D");
                });
                pop.AddComponent<RisingText>();
                enemy.AddComponent<FlashingShowcase>();
            }
        }

        var sparks = scene.CreateObject("MergeSparks");
        sparks.Transform.Position = new Vector3(-0.4f, 0.9f, 1.2f);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 36;
            p.Loop = true;
            // The cycle outlasts a particle's 0.9 seconds, so one burst has faded before the next
            // begins.
            p.Duration = 1.4f;
            p.PlayOnAwake = true;
            p.StartSpeed = 3.2f;
            p.StartSize = 0.22f;
            p.Lifetime = 0.9f;
            p.GravityModifier = 0.35f;
            p.StartColor = Color.FromHex("#FFC93C");
            p.Shape = ParticleShape.Sphere;
        });
        var smoke = scene.CreateObject("Smoke");
        smoke.Transform.Position = new Vector3(2.2f, 0.3f, 1.6f);
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 14;
            p.Loop = true;
            p.Duration = 1.8f;
            p.PlayOnAwake = true;
            p.StartSpeed = 1.2f;
            p.StartSize = 0.5f;
            p.EndSizeFactor = 1.6f;
            p.Lifetime = 1.2f;
            // A negative factor turns gravity round, so the smoke drifts slowly upwards.
            p.GravityModifier = -0.05f;
            p.StartColor = Color.FromHex("#FFB38A").WithAlpha(0.8f);
            p.Shape = ParticleShape.Hemisphere;
        });
    }

    /// <summary>Every look side by side, facing the camera: squad melee, squad ranged and enemies, levels 0 to 5.</summary>
    public static void BuildLineup(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.Background = Scenery.SkyColor(EnvironmentKind.Meadow);
        cameraObject.Transform.Position = new Vector3(0f, 4.4f, -6.6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 1.1f));
        Scenery.Build(scene.CreateObject("Environment"), EnvironmentKind.Meadow);
        FighterLookKind[] kinds = [FighterLookKind.Melee, FighterLookKind.Ranged, FighterLookKind.Enemy];
        for (var row = 0; row < kinds.Length; row++)
        {
            for (var level = 0; level < 6; level++)
            {
                var fighter = scene.CreateObject($"{kinds[row]}{level}");
                fighter.Transform.Position = new Vector3((level - 2.5f) * 0.95f, 0f, row * 1.3f);
                fighter.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
                // The third row mixes both enemy looks: levels 1, 3 and 5 are ranged, though their
                // objects are still named after the row's kind.
                FighterLook.Build(fighter, row == 2 && level % 2 == 1 ? FighterLookKind.EnemyRanged : kinds[row], level);
                // Fighters in the same column share a phase and move together, which makes their
                // looks easier to compare.
                fighter.AddComponent<FighterMotion>().Phase = level;
            }
        }
    }

    /// <summary>Behind and above the squad, the whole board and the enemies in view.</summary>
    public static void PlaceCamera(Transform camera)
    {
        // Stands 8 units behind the board's centre and looks down at a point between the board and
        // the enemies.
        camera.Position = new Vector3(0f, 7.4f, -13.2f);
        camera.LookAt(new Vector3(0f, 0.2f, -0.6f));
    }
}
