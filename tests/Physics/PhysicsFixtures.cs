using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Tests.Physics;

/// <summary>Small scenes for the physics tests: a floor, boxes on layers, and fighters with a capsule and a ragdoll.</summary>
internal static class PhysicsFixtures
{
    public static SceneObject Floor(Scene scene)
    {
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f));
        return floor;
    }

    public static SceneObject Box(Scene scene, string name, Vector3 position, int layer = PhysicsLayers.Default, float size = 1f)
    {
        var box = scene.CreateObject(name);
        box.Layer = layer;
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>(b => b.Size = new Vector3(size));
        return box;
    }

    /// <summary>A fighter as the game builds one: root with capsule, a model child carrying the skeleton, a ragdoll (off).</summary>
    public static SceneObject Fighter(Scene scene, string name, Vector3 position, float radius = 0.3f)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = position;
        root.AddComponent<CharacterController>(c =>
        {
            c.Radius = radius;
            c.Height = 1.2f;
            c.Center = new Vector3(0f, 0.6f, 0f);
        });
        var model = scene.CreateObject("Model", root.Transform);
        FighterBones.Build(model);
        Ragdoll.Build(root, model.Transform);
        return root;
    }
}
