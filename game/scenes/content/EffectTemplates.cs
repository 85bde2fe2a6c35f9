using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>The particle systems, projectiles, pop-ups and sound sources the game copies, made from code.</summary>
public static class EffectTemplates
{
    /// <summary>A soft puff where a fighter appears; the pool recolours it with the fighter's colour.</summary>
    public static ParticleSystem Smoke() => System("Smoke", p =>
    {
        p.BurstCount = 18;
        p.Duration = 0.2f;
        p.StartSpeed = 1.4f;
        p.SpeedVariation = 0.5f;
        p.StartSize = 0.45f;
        p.EndSizeFactor = 1.8f;
        p.Lifetime = 0.75f;
        p.GravityModifier = -0.08f;
        p.Drag = 2.5f;
        p.Shape = ParticleShape.Hemisphere;
        p.ShapeRadius = 0.3f;
        p.StartColor = new Color(1f, 0.9f, 0.8f, 0.85f);
    });

    /// <summary>The small spark of a damage flash.</summary>
    public static ParticleSystem FlashSpark() => System("FlashSpark", p =>
    {
        p.BurstCount = 8;
        p.Duration = 0.1f;
        p.StartSpeed = 2.2f;
        p.StartSize = 0.1f;
        p.Lifetime = 0.3f;
        p.StartColor = new Color(1f, 1f, 0.85f);
        p.Additive = true;
    });

    /// <summary>The pop of a hit: more, bigger and warmer sparks the higher the attacker's level.</summary>
    public static ParticleSystem HitPop(int level) => System($"HitPop{level}", p =>
    {
        p.BurstCount = 8 + (level * 4);
        p.Duration = 0.1f;
        p.StartSpeed = 2.4f + (level * 0.45f);
        p.StartSize = 0.11f + (level * 0.03f);
        p.Lifetime = 0.32f + (level * 0.04f);
        p.GravityModifier = 0.4f;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 55f;
        p.StartColor = Color.Lerp(Color.FromHex("#FFF3B0"), Color.FromHex("#FF6A3D"), level / 5f);
        p.Additive = true;
    });

    /// <summary>The merge burst: a spray of gold sparks.</summary>
    public static ParticleSystem MergeBurst() => System("MergeBurst", p =>
    {
        p.BurstCount = 40;
        p.Duration = 0.15f;
        p.StartSpeed = 3.4f;
        p.StartSize = 0.16f;
        p.Lifetime = 0.7f;
        p.GravityModifier = 0.5f;
        p.StartColor = Color.FromHex("#FFD23F");
        p.Additive = true;
    });

    /// <summary>The merge ring spreading over the board.</summary>
    public static ParticleSystem MergeRing() => System("MergeRing", p =>
    {
        p.BurstCount = 36;
        p.Duration = 0.1f;
        p.StartSpeed = 2.8f;
        p.SpeedVariation = 0.05f;
        p.StartSize = 0.14f;
        p.Lifetime = 0.5f;
        p.Drag = 3f;
        p.Shape = ParticleShape.Ring;
        p.ShapeRadius = 0.35f;
        p.StartColor = Color.FromHex("#FFFFFFDD");
        p.Additive = true;
    });

    /// <summary>Confetti over the board on a win.</summary>
    public static ParticleSystem Confetti(Color color) => System("Confetti", p =>
    {
        p.BurstCount = 45;
        p.Duration = 0.3f;
        p.StartSpeed = 6.5f;
        p.SpeedVariation = 0.35f;
        p.StartSize = 0.14f;
        p.Lifetime = 2.4f;
        p.GravityModifier = 0.55f;
        p.Drag = 1.2f;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 35f;
        p.StartColor = color;
        p.ColorVariation = 0.5f;
    });

    /// <summary>A glowing orb that flies at its target, with a burst where it lands.</summary>
    public static Projectile Shot(Color color)
    {
        var root = new SceneObject("Shot");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, keepWorldPose: false);
        // Large enough to follow across the fight from the fight camera at 720 lines, with its trail.
        LookParts.Glow(body.Transform, "Glow", MeshShape.Sphere, Vector3.Zero, new Vector3(0.26f), color);
        var trail = body.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 40f;
            p.Loop = true;
            p.PlayOnAwake = true;
            p.StartSpeed = 0.2f;
            p.StartSize = 0.16f;
            p.EndSizeFactor = 0.1f;
            p.Lifetime = 0.25f;
            p.StartColor = color.WithAlpha(0.8f);
            p.Additive = true;

            // Room for the ten or so sparks alive at once, not the default 64: every launcher keeps copies of its own.
            p.MaxParticles = 16;
        });
        _ = trail;
        var hit = new SceneObject("HitEffect");
        hit.Transform.SetParent(root.Transform, keepWorldPose: false);
        hit.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 22;
            p.MaxParticles = 24;
            p.Duration = 0.1f;

            // The shot plays it at every landing.
            p.PlayOnAwake = false;
            p.StartSpeed = 2.6f;
            p.StartSize = 0.14f;
            p.Lifetime = 0.4f;
            p.StartColor = color;
            p.Additive = true;
        });
        hit.SetActive(false);
        return root.AddComponent<Projectile>(p =>
        {
            p.Body = body;
            p.HitEffect = hit;
        });
    }

    /// <summary>One money pop-up: a gold "$ 5" that pops, rises and fades.</summary>
    public static SingleMoneyEffect MoneyPopUp()
    {
        var root = new SceneObject("MoneyPopUp");
        var text = new SceneObject("Text");
        text.Transform.SetParent(root.Transform, keepWorldPose: false);
        text.AddComponent<WorldText>(t =>
        {
            t.Color = Color.FromHex("#FFE14D");
            t.Size = 0.42f;
            t.Alpha = 0f;

            // The coin of the wallet beside the amount: the two read as the same money.
            t.Icon = GameSprites.Coin;
        });
        root.AddComponent<AnimationController>(a => a.Graph = PopTextGraph.Shared);
        return root.AddComponent<SingleMoneyEffect>(m => m.TextTransform = text.Transform);
    }

    /// <summary>The sound player's source: copied whenever every source is busy.</summary>
    public static AudioSource SoundSource() => new SceneObject("Source").AddComponent<AudioSource>();

    private static ParticleSystem System(string name, Action<ParticleSystem> configure) =>
        new SceneObject(name).AddComponent(configure);
}
