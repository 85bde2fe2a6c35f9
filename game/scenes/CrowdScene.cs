using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// Two squads of fighters facing each other on the meadow under the fight camera, every one pacing with swinging
/// limbs: the scripted scene of the frame-time benchmark, and a look at a full fight from afar.
/// </summary>
public static class CrowdScene
{
    public const string Name = "Crowd";

    public static void Build(Scene scene) => Build(scene, 25);

    public static void Build(Scene scene, int perSide)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Scenery.SkyColor(EnvironmentKind.Meadow);
        cameraObject.Transform.Position = new Vector3(0f, 11f, -14f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.5f));
        Scenery.Build(scene.CreateObject("Environment"), EnvironmentKind.Meadow);
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < perSide; i++)
            {
                var fighter = scene.CreateObject(side == 0 ? $"Squad{i}" : $"Enemy{i}");
                var column = i % 5;
                var row = i / 5;
                var z = side == 0 ? -7.5f + (row * 1.1f) : 4.5f + (row * 1.1f);
                fighter.Transform.Position = new Vector3((column - 2f) * 1.3f, 0f, z);
                fighter.Transform.Rotation = MathUtil.FromEulerDegrees(0f, side == 0 ? 0f : 180f, 0f);
                var kind = side == 0
                    ? (i % 2 == 0 ? FighterLookKind.Melee : FighterLookKind.Ranged)
                    : (i % 3 == 0 ? FighterLookKind.EnemyRanged : FighterLookKind.Enemy);
                FighterLook.Build(fighter, kind, i % 6);
                var motion = fighter.AddComponent<FighterMotion>();
                motion.Walk = true;
                motion.Phase = i * 0.37f;
                motion.WalkDistance = 2.5f;
            }
        }
    }
}
