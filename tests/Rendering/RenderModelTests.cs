/*
 * Pins down the state a frame is drawn from: the emission colour of materials, the lists kept by
 * the Renderables system, and the camera's view-projection matrix. The tests that need a scene
 * build a small one in GameHarness.WithScene, change objects through the scene API, and then read
 * the result back from a material, a list or a matrix. Nothing is rasterised, so a pixel is worked
 * out by hand from clip coordinates. Scenes are not shared between tests, and a harness is
 * disposed when its test ends.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Rendering;

public sealed class RenderModelTests
{
    [Fact]
    public void The_emission_keyword_switches_the_flash_colour_on_and_off()
    {
        // EffectiveEmission combines two independent pieces of state, the keyword and the stored
        // colour. The literal names used below also hold the constants to the strings "_EMISSION"
        // and "_EmissionColor".
        var material = new Material(Color.White);
        var flash = new Color(0.3f, 0.3f, 0.3f, 0.3f);

        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, flash);
        Assert.True(material.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(flash, material.EffectiveEmission);
        Assert.Equal(flash, material.GetColor("_EmissionColor"));

        material.DisableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, Color.Black);
        Assert.False(material.EmissionEnabled);
        // Clear, not the Black just stored: with the keyword off the stored colour is not
        // consulted.
        Assert.Equal(Color.Clear, material.EffectiveEmission);

        // A colour set while the keyword is off waits for it.
        material.SetColor(Material.EmissionColorProperty, Color.Red);
        Assert.Equal(Color.Clear, material.EffectiveEmission);
        material.EnableKeyword(Material.EmissionKeyword);
        Assert.Equal(Color.Red, material.EffectiveEmission);
    }

    [Fact]
    public void A_copied_fighter_flashes_on_its_own()
    {
        // The template is made outside any scene and only its copies are instantiated, so it can
        // be checked at the end as a third, untouched owner of materials.
        var template = new SceneObject("Girl");
        FighterLook.Build(template, FighterLookKind.Melee, 2);
        using var game = GameHarness.WithScene(_ => { });
        var a = game.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = game.Scene.Instantiate(template, Vector3.UnitX, Quaternion.Identity);

        // What the damage flash does: every material of every renderer of the struck fighter.
        foreach (var renderer in a.GetComponentsInChildren<Renderer>())
        {
            foreach (var material in renderer.Materials)
            {
                material.EnableKeyword(Material.EmissionKeyword);
                material.SetColor(Material.EmissionColorProperty, new Color(0.3f, 0.3f, 0.3f, 0.3f));
            }
        }

        // Only the struck copy may light up. If Instantiate shared materials, b or the template
        // would report emission here too.
        Assert.All(a.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Material.EmissionEnabled));
        Assert.All(b.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Material.EmissionEnabled));
        Assert.All(template.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Material.EmissionEnabled));
    }

    [Fact]
    public void Drawables_switched_off_and_on_again_are_listed_once_each_in_the_order_they_came_back()
    {
        // The array exists before the scene is built because the lambda fills it while the scene
        // is being set up.
        var parts = new SceneObject[6];
        using var game = GameHarness.WithScene(scene =>
        {
            for (var i = 0; i < parts.Length; i++)
            {
                parts[i] = scene.CreateObject(((char)('A' + i)).ToString());
                parts[i].AddComponent<MeshRenderer>();
            }
        });
        var list = game.Scene.FindSystem<Renderables>()!;

        // Starting from ABCDEF: C off and E disabled leave ABDF, C returning gives ABDFC, and
        // switching A off and on gives BDFCA. The second round of A ends in the same order, with A
        // still listed once.
        parts[2].SetActive(false);
        parts[4].GetComponent<MeshRenderer>()!.Enabled = false;
        parts[2].SetActive(true);
        for (var i = 0; i < 2; i++)
        {
            parts[0].SetActive(false);
            parts[0].SetActive(true);
        }

        // D is already active and enabled, so setting both again must neither move it nor list it
        // twice.
        parts[3].SetActive(true);
        parts[3].GetComponent<MeshRenderer>()!.Enabled = true;
        // Destroying B turns BDFCA into DFCA. The list is read only after a step, so the removal
        // has to be complete by then and not at the call.
        game.Scene.Destroy(parts[1]);
        game.Step();

        Assert.Equal("DFCA", string.Concat(list.Meshes.Select(m => m.SceneObject.Name)));
    }

    [Fact]
    public void Only_live_enabled_drawables_are_listed_for_the_window()
    {
        using var game = GameHarness.WithScene(scene =>
        {
            var fighter = scene.CreateObject("Fighter");
            FighterLook.Build(fighter, FighterLookKind.Ranged, 0);
            scene.CreateObject("Pop").AddComponent<WorldText>().Text = "$ 5";
            var place = scene.CreateObject("Place");
            place.AddComponent<SpriteRenderer>().Enabled = false;
            scene.CreateObject("Lifted").AddComponent<OutlineHighlight>().Enabled = false;
        });
        var list = game.Scene.FindSystem<Renderables>()!;
        var fighter = game.Scene.FindObject("Fighter")!;
        // Counted from the fighter itself, so the test holds however many meshes its look is built
        // from.
        var parts = fighter.GetComponentsInChildren<MeshRenderer>().Length;
        Assert.Equal(parts, list.Meshes.Count);
        Assert.Single(list.Texts);
        Assert.Single(list.Shadows);
        Assert.Empty(list.Sprites);
        Assert.Empty(list.Outlines);

        // No step runs between these switches and the asserts, so the lists must follow Enabled
        // and SetActive at once.
        game.Scene.FindObject("Place")!.GetComponent<SpriteRenderer>()!.Enabled = true;
        game.Scene.FindObject("Lifted")!.GetComponent<OutlineHighlight>()!.Enabled = true;
        // Switching off the hips alone empties the mesh list: activity is inherited, and the
        // fighter's meshes all hang below that bone.
        fighter.Transform.Find(FighterBones.Hips)!.SceneObject.SetActive(false);
        Assert.Single(list.Sprites);
        Assert.Single(list.Outlines);
        Assert.Empty(list.Meshes);

        game.Scene.Destroy(fighter);
        game.Step();
        // The one shadow belonged to the fighter, so it goes with it.
        Assert.Empty(list.Shadows);
        Assert.Empty(list.Meshes);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(300f, 650f)]
    [InlineData(1279f, 10f)]
    public void What_the_window_draws_at_a_pixel_is_what_the_screen_ray_through_it_meets(float x, float y)
    {
        using var game = GameHarness.WithScene(scene =>
        {
            var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
            camera.FieldOfView = 45f;
            camera.Transform.Position = new Vector3(0.5f, 7.4f, -13.2f);
            camera.Transform.LookAt(new Vector3(0f, 0.2f, -0.6f));
        });
        var cam = Camera.MainOf(game.Scene)!;

        // A point along the ray through the pixel lands on that pixel in the matrix the window draws with.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // The distance is arbitrary, since any point in front of the camera on the same ray must
        // project to the same pixel.
        var point = ray.GetPoint(9f);
        var clip = Vector4.Transform(new Vector4(point, 1f), cam.ViewProjectionMatrix(cam.Aspect));
        // Dividing by W gives -1 to 1, which is moved to 0 to 1 and scaled to pixels. In a window
        // 1280 wide, x = 300 corresponds to -0.53125. Y is not flipped, so pixel rows count
        // upwards from the bottom.
        var pixelX = ((clip.X / clip.W) + 1f) * 0.5f * cam.PixelWidth;
        var pixelY = ((clip.Y / clip.W) + 1f) * 0.5f * cam.PixelHeight;
        Assert.Equal(x, pixelX, 0.01f);
        Assert.Equal(y, pixelY, 0.01f);
        // Depth is held to the range -1 to 1, the GL convention, rather than 0 to 1.
        Assert.InRange(clip.Z / clip.W, -1f, 1f);

        // WorldToScreenPoint must undo ScreenPointToRay, giving the same pixel as the matrix
        // worked by hand above.
        var screen = cam.WorldToScreenPoint(point);
        Assert.Equal(x, screen.X, 0.01f);
        Assert.Equal(y, screen.Y, 0.01f);
    }

    [Fact]
    public void The_world_is_not_mirrored_on_its_way_to_the_screen()
    {
        using var game = GameHarness.WithScene(scene =>
        {
            var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
            // The camera stands at negative Z looking towards positive Z, the view in which +X has
            // to appear on the right.
            camera.Transform.Position = new Vector3(0f, 5f, -10f);
            camera.Transform.LookAt(Vector3.Zero);
        });
        var cam = Camera.MainOf(game.Scene)!;
        var m = cam.ViewProjectionMatrix(cam.Aspect);
        Vector2 Ndc(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), m);
            return new Vector2(c.X / c.W, c.Y / c.W);
        }

        // +X to the right, +Y up, and nearer is smaller depth.
        Expect.Greater(Ndc(Vector3.UnitX).X, Ndc(Vector3.Zero).X);
        Expect.Greater(Ndc(Vector3.UnitY).Y, Ndc(Vector3.Zero).Y);
        // Seen from z = -10, the point at z = -2 is closer than the one at z = 2, so its depth
        // must be the smaller.
        var near = Vector4.Transform(new Vector4(0f, 0f, -2f, 1f), m);
        var far = Vector4.Transform(new Vector4(0f, 0f, 2f, 1f), m);
        Expect.Less(near.Z / near.W, far.Z / far.W);
        // Negating a single axis would flip the determinant's sign, so this catches a mirrored
        // matrix as a whole, beyond the separate axis checks.
        Expect.Greater(m.GetDeterminant(), 0f);
    }
}
