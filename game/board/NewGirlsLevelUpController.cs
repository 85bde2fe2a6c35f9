using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Tweens;

/// <summary>
/// The squad roster: owns the fighter templates of both kinds (index = level) and the board places; creates
/// bought, rebuilt and merged fighters, and announces each fighter level the first time it is reached.
/// </summary>
public sealed class NewGirlsLevelUpController : Component
{
    private const string SpinTrigger = "Spin";
    private const float MergeGrowScale = 1.25f;
    private const float MergeGrowSeconds = 0.5f;

    /// <summary>Melee templates; the one at index i is the melee fighter of level i.</summary>
    public SceneObject[] Girls = [];

    /// <summary>Ranged templates; the one at index i is the ranged fighter of level i.</summary>
    public SceneObject[] GirlsRanged = [];

    /// <summary>The board places, in the order free places are filled.</summary>
    public NewSinglePlace[] _places = [];

    private static readonly Quaternion OnPlaceRotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);

    private readonly string _isFirst = SaveFormat.RosterFirstRun;
    private readonly string _meleeMaxLevel = SaveFormat.MeleeMaxLevel;
    private readonly string _rangedMaxLevel = SaveFormat.RangedMaxLevel;
    private readonly List<SceneObject> _squadScratch = [];
    private readonly Dictionary<NewSinglePlace, SceneObject> _arriving = [];
    private TutorialController _tutorialController = null!;
    private UIController _uiController = null!;

    /// <summary>A fighter was bought (or given) onto the board: the new fighter's template.</summary>
    public event Action<NewSingleCharacter>? GirlAdded;

    /// <summary>Two fighters merged: the template of the level they made.</summary>
    public event Action<NewSingleCharacter>? GirlMerged;

    public bool CanAddGirl() => FirstFreePlace() is not null;

    /// <summary>A bought (or the tutorial's free) level-0 fighter on the first free place; it claims the place itself on its first frame.</summary>
    public void AddGirl(GirlType girlType, bool isTutorGirl)
    {
        if (girlType is not (GirlType.Melee or GirlType.Ranged))
        {
            throw new ArgumentOutOfRangeException(nameof(girlType), girlType, "A fighter is melee or ranged.");
        }

        var ranged = girlType == GirlType.Ranged;
        var template = (ranged ? GirlsRanged : Girls)[0];

        // The tutorial's free fighter does not ask first: on a full board it is simply not given.
        if (FirstFreePlace() is not { } place)
        {
            return;
        }

        var position = place.CharacterPlace.Position;
        ParticlesManager.Instance?.MakeSmokeParticles(position, FighterOf(template).SpawnColor);
        _arriving[place] = Instantiate(template, position, OnPlaceRotation);
        if (!isTutorGirl)
        {
            CheckIsFirstTime(ranged, 0);
        }

        GirlAdded?.Invoke(FighterOf(template));
    }

    /// <summary>Puts a level-0 melee fighter on the place if it is free, with no effects.</summary>
    public void AddGirl(NewSinglePlace place)
    {
        if (IsFree(place))
        {
            _arriving[place] = Instantiate(Girls[0], place.CharacterPlace.Position, OnPlaceRotation);
        }
    }

    /// <summary>Rebuilds a place's saved fighter. A value naming no template leaves the place empty and saved as such.</summary>
    public void PlaceGirl(NewSinglePlace place, int girlData)
    {
        if (PlaceValue.IsEmpty(girlData))
        {
            return;
        }

        var templates = PlaceValue.KindOf(girlData) == GirlType.Ranged ? GirlsRanged : Girls;
        var level = PlaceValue.LevelOf(girlData);
        if (level >= templates.Length)
        {
            // Saved by a build with more levels than this one has: losing that one fighter beats a broken board.
            Log.Write($"place {place.Name} held level {level}, which has no template; the place is now empty");
            place.FreePlace();
            return;
        }

        _arriving[place] = Instantiate(templates[level], place.CharacterPlace.Position, OnPlaceRotation);
    }

    /// <summary>Replaces the fighter standing on a merge target by the next level; the dragged one is destroyed by the place.</summary>
    public void LevelUpGirl(SingleDragableCharacter character)
    {
        var templates = character.IsRanged ? GirlsRanged : Girls;
        if (character.GirlLevel + 1 >= templates.Length)
        {
            return;
        }

        _tutorialController.CharacterUpgraded();
        var template = templates[character.GirlLevel + 1];
        var position = character.Transform.Position;
        ParticlesManager.Instance?.MakeSmokeParticles(position, FighterOf(template).SpawnColor);
        var created = Instantiate(template, position, character.Transform.Rotation);
        if (character.SittingPlace is { } target)
        {
            _arriving[target] = created;
        }

        created.GetComponentInChildren<AnimationController>()?.SetTrigger(SpinTrigger);
        ParticlesManager.Instance?.PlayMergeParticle(created.Transform.Position);
        if (!MotionPreference.IsReduced(Host))
        {
            created.Transform.ScaleTo(MergeGrowScale, MergeGrowSeconds).SetLoops(2, LoopType.Yoyo);
        }
        CheckIsFirstTime(character.IsRanged, character.GirlLevel + 1);
        Destroy(character.SceneObject);
        if (Store.GetInt(SaveFormat.Vibration) == SaveFormat.On)
        {
            Host.MediumImpactPulse();
        }

        GirlMerged?.Invoke(FighterOf(template));
    }

    /// <summary>
    /// The templates of every level up to the best of each kind reached, interleaved by level. Reached is the best
    /// now on the board or the highest level the roster ever announced, whichever is higher: a fighter sold or
    /// merged away stays unlocked, as the statistics card (which reads the same record) says it was reached.
    /// </summary>
    public NewSingleCharacter[] GetUnlockedGirls()
    {
        _squadScratch.Clear();
        Scene.FindObjectsWithTag(TagManager.GetTag(TagType.Character), _squadScratch);
        var bestMelee = RecordedLevel(_meleeMaxLevel);
        var bestRanged = RecordedLevel(_rangedMaxLevel);
        foreach (var obj in _squadScratch)
        {
            var fighter = obj.GetComponent<NewSingleCharacter>()!;
            if (fighter.IsRanged)
            {
                bestRanged = Math.Max(bestRanged, fighter.GirlLevel);
            }
            else
            {
                bestMelee = Math.Max(bestMelee, fighter.GirlLevel);
            }
        }

        var templates = new List<SceneObject>();
        templates.AddRange(Girls.Take(bestMelee + 1));
        templates.AddRange(GirlsRanged.Take(bestRanged + 1));
        return [.. templates.Select(FighterOf).OrderBy(f => f.GirlLevel + (f.IsRanged ? 0.5f : 0f))];
    }

    /// <summary>Whether two fighters of the squad (a fighter just bought among them) could merge: one kind, one level.</summary>
    public bool HasTwins()
    {
        _squadScratch.Clear();
        Scene.FindObjectsWithTag(TagManager.GetTag(TagType.Character), _squadScratch);
        for (var i = 0; i < _squadScratch.Count; i++)
        {
            var a = _squadScratch[i].GetComponent<NewSingleCharacter>()!;
            for (var j = i + 1; j < _squadScratch.Count; j++)
            {
                var b = _squadScratch[j].GetComponent<NewSingleCharacter>()!;
                if (a.IsRanged == b.IsRanged && a.GirlLevel == b.GirlLevel && a.GirlLevel + 1 < (a.IsRanged ? GirlsRanged : Girls).Length)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The highest level announced of a kind, or −1 while none was.</summary>
    private int RecordedLevel(string key) => Store.HasKey(key) ? Math.Max(0, Store.GetInt(key)) : -1;

    protected override void OnCreate()
    {
        _tutorialController = GetComponent<TutorialController>()!;
        _uiController = GetComponent<UIController>()!;
    }

    protected override void OnFirstFrame()
    {
        if (Store.GetInt(_isFirst) == 0)
        {
            Store.SetInt(_isFirst, SaveFormat.Set);
        }
    }

    /// <summary>
    /// Free: not taken, and no fighter put there is still to arrive. A new fighter claims its place only on its
    /// own first frame, so on the first frame of a scene the rebuilt squad has not claimed anything yet.
    /// </summary>
    private bool IsFree(NewSinglePlace place)
    {
        if (place.IsTaken)
        {
            return false;
        }

        if (_arriving.TryGetValue(place, out var fighter))
        {
            if (fighter.IsAlive && fighter.GetComponent<SingleDragableCharacter>() is { SittingPlace: null })
            {
                return false;
            }

            _arriving.Remove(place);
        }

        return true;
    }

    private NewSinglePlace? FirstFreePlace()
    {
        foreach (var place in _places)
        {
            if (IsFree(place))
            {
                return place;
            }
        }

        return null;
    }

    private static NewSingleCharacter FighterOf(SceneObject template) => template.GetComponent<NewSingleCharacter>()!;

    /// <summary>Announces a level of a kind the first time it is reached (the saved highest level is below it, or absent).</summary>
    private void CheckIsFirstTime(bool isRanged, int level)
    {
        var key = isRanged ? _rangedMaxLevel : _meleeMaxLevel;
        if (Store.HasKey(key) && Store.GetInt(key) >= level)
        {
            return;
        }

        Store.SetInt(key, level);
        var template = FighterOf((isRanged ? GirlsRanged : Girls)[level]);
        _uiController.ShowNewGirl(template.Icon!);
        AudioManager.Instance?.PlayClip(null, template.Index);
    }
}
