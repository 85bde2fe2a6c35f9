using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The old melee-only roster: the fighter templates by level, the board's places, the one free fighter of the
/// first run, the rebuilding of saved places and the merge into the next level. There is no shop; a scene
/// control may add fighters through <see cref="AddGirl"/>.
/// </summary>
public sealed class GirlsLevelUpController : Component
{
    private const float SmokeRaise = 0.25f;

    /// <summary>Fighter templates; the one at index n is the fighter of level n.</summary>
    public SceneObject[] Girls = [];

    /// <summary>Every place of the board, in the order the scene lists them; free places fill in this order.</summary>
    public SinglePlace[] _places = [];

    private static readonly Quaternion OnPlaceRotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);

    // The smoke pool keeps its own colour in this scene; the colour asked for is no colour at all.
    private static readonly Color SmokeColor = new(0f, 0f, 0f, 0f);

    private readonly string _isFirst = SaveFormat.LegacyRosterFirstRun;

    /// <summary>A level-0 fighter with smoke on the first free place; nothing when the board is full.</summary>
    public void AddGirl()
    {
        SinglePlace? place = null;
        foreach (var p in _places)
        {
            if (!p.IsBusy())
            {
                place = p;
                break;
            }
        }

        if (place is null)
        {
            return;
        }

        var position = place.GetPlaceSitPosition();
        ParticlesManager.Instance?.MakeSmokeParticles(position + (Vector3.UnitY * SmokeRaise), SmokeColor);
        Instantiate(Girls[0], position, OnPlaceRotation);
    }

    /// <summary>Replaces the fighter on a merge target by the next level, where it stood and as it was turned.</summary>
    public void LevelUpGirl(SingleCharacter character)
    {
        var position = character.Transform.Position;
        ParticlesManager.Instance?.MakeSmokeParticles(position + (Vector3.UnitY * SmokeRaise), SmokeColor);
        Instantiate(Girls[character.GirlLevel + 1], position, character.Transform.Rotation);
        Destroy(character.SceneObject);
    }

    public bool CanAddGirl()
    {
        foreach (var place in _places)
        {
            if (!place.IsBusy())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Rebuilds a saved place: a value n above 0 is the fighter of level n − 1; 0 (or less) is empty.</summary>
    public void PlaceGirl(SinglePlace place, int girlNumber)
    {
        if (LegacyPlaceValue.IsEmpty(girlNumber))
        {
            return;
        }

        var level = LegacyPlaceValue.LevelOf(girlNumber);
        if (level >= Girls.Length)
        {
            // Saved by a build with more levels than this one: that place starts empty, the rest of the board stands.
            Log.Write($"legacy place {place.Name} held level {level}, which has no template; the place is now empty");
            place.FreePlace();
            return;
        }

        Instantiate(Girls[level], place.GetPlaceSitPosition(), OnPlaceRotation);
    }

    protected override void OnFirstFrame()
    {
        _places = FindObjectsOfType<SinglePlace>();
        if (Store.GetInt(_isFirst) == 0)
        {
            Store.SetInt(_isFirst, SaveFormat.Set);
            AddGirl();
        }
    }
}
