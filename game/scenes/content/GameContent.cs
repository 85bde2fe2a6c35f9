using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The templates of the game scenes, made once from the designer's numbers: the squad's fighters by kind and
/// level, the enemies by kind and level, and the effects the pools copy. Templates are only read, never run,
/// so one set serves every scene load.
/// </summary>
public sealed class GameContent
{
    private static readonly Lazy<GameContent> Shipped = new(() => new GameContent(Balance.LoadDefault()), LazyThreadSafetyMode.ExecutionAndPublication);

    public GameContent(Balance balance)
    {
        Balance = balance;
        var squadShot = EffectTemplates.Shot(Color.FromHex("#7FE3FF"));
        var enemyShot = EffectTemplates.Shot(Color.FromHex("#C45CFF"));
        _shots = [squadShot.SceneObject, enemyShot.SceneObject];
        Melee = new SceneObject[balance.Melee.Length];
        for (var level = 0; level < Melee.Length; level++)
        {
            var icon = new Sprite($"MeleePortrait{level}", string.Empty, 256, 256);
            Melee[level] = FighterTemplates.Squad(balance.Melee[level], ranged: false, level, MeleeIndex(level), icon, null);
            _portraits.Add((icon, Melee[level]));
        }

        Ranged = new SceneObject[balance.Ranged.Length];
        for (var level = 0; level < Ranged.Length; level++)
        {
            var icon = new Sprite($"RangedPortrait{level}", string.Empty, 256, 256);
            Ranged[level] = FighterTemplates.Squad(balance.Ranged[level], ranged: true, level, RangedIndex(level), icon, squadShot);
            _portraits.Add((icon, Ranged[level]));
        }

        foreach (var (kind, levels) in balance.Enemies)
        {
            var ranged = levels.Length > 0 && levels[0].ProjectileSpeed > 0f;
            var templates = new SceneObject[levels.Length];
            for (var level = 0; level < levels.Length; level++)
            {
                templates[level] = FighterTemplates.Enemy(kind, levels[level], level, ranged ? enemyShot : null);
            }

            Enemies[kind] = templates;
        }

        var bosses = balance.Bosses;
        Bosses = new SceneObject[bosses.Order.Length];
        for (var i = 0; i < Bosses.Length; i++)
        {
            var boss = bosses.Order[i];
            var stats = balance.Enemies[boss.Kind][boss.Level];
            Bosses[i] = FighterTemplates.Boss(boss.Kind, stats, boss.Level, balance.Enemies[boss.Kind][0].ProjectileSpeed > 0f ? enemyShot : null, boss, bosses.Scale);
        }

        HitPops = new ParticleSystem[6];
        for (var level = 0; level < HitPops.Length; level++)
        {
            HitPops[level] = EffectTemplates.HitPop(level);
        }
    }

    private readonly List<(Sprite Icon, SceneObject Template)> _portraits = [];
    private readonly SceneObject[] _shots;

    /// <summary>The content the game ships, read from data/balance.json the first time it is asked for.</summary>
    public static GameContent Default => Shipped.Value;

    public Balance Balance { get; }

    /// <summary>Melee templates by level.</summary>
    public SceneObject[] Melee { get; }

    /// <summary>Ranged templates by level.</summary>
    public SceneObject[] Ranged { get; }

    public Dictionary<string, SceneObject[]> Enemies { get; } = new(StringComparer.Ordinal);

    /// <summary>The bosses in the order they come.</summary>
    public SceneObject[] Bosses { get; }

    public ParticleSystem Smoke { get; } = EffectTemplates.Smoke();

    public ParticleSystem FlashSpark { get; } = EffectTemplates.FlashSpark();

    public ParticleSystem[] HitPops { get; }

    public SingleMoneyEffect MoneyPopUp { get; } = EffectTemplates.MoneyPopUp();

    public AudioSource SoundSource { get; } = EffectTemplates.SoundSource();

    /// <summary>Each squad template with the sprite its portrait is rendered into.</summary>
    public IReadOnlyList<(Sprite Icon, SceneObject Template)> Portraits => _portraits;

    /// <summary>Every template a game scene copies from: fighters, enemies, shots and the pooled effects.</summary>
    public IEnumerable<SceneObject> Templates
    {
        get
        {
            foreach (var template in Melee.Concat(Ranged).Concat(Enemies.Values.SelectMany(static levels => levels)).Concat(Bosses).Concat(_shots))
            {
                yield return template;
            }

            foreach (var effect in HitPops)
            {
                yield return effect.SceneObject;
            }

            yield return Smoke.SceneObject;
            yield return FlashSpark.SceneObject;
            yield return MoneyPopUp.SceneObject;
        }
    }

    /// <summary>Gives a particle manager the pooled effects: the smoke, the flash spark and the six hit pops.</summary>
    public void FillPools(ParticlesManager manager, bool recolourSmoke = true)
    {
        manager.SmokeParticles = Smoke;
        manager.AssPopParticle = FlashSpark;
        manager.smokeGirlColor = recolourSmoke;
        manager.smokeOffset = new System.Numerics.Vector3(0f, 0.2f, 0f);
        manager.AttackPopParticles0 = HitPops[0];
        manager.AttackPopParticles1 = HitPops[1];
        manager.AttackPopParticles2 = HitPops[2];
        manager.AttackPopParticles3 = HitPops[3];
        manager.AttackPopParticles4 = HitPops[4];
        manager.AttackPopParticles5 = HitPops[5];
    }

    /// <summary>The number that names a melee template's announcement sound and collection card.</summary>
    public static int MeleeIndex(int level) => level;

    /// <summary>Ranged templates are numbered after the melee ones.</summary>
    public int RangedIndex(int level) => Balance.Melee.Length + level;
}
