using MergeSquad.Engine.Host;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Tweens;
using MergeSquad.Engine.UI;

namespace UI;

/// <summary>
/// The paged gallery of unlocked fighters: their portraits nine at a time, a dot per page (the current one is the
/// only interactable dot), and next and back controls that wrap around.
/// </summary>
public sealed class UnlockedGirlsList : Component
{
    public const int PAGE_SIZE = 9;

    private const float PunchScale = 1.1f;
    private const float PunchSeconds = 0.1f;

    public NewGirlsLevelUpController girlsLevelUpController = null!;
    public Image[] girlImages = [];

    /// <summary>The page dots; the scene gives the first, which the others are copied from.</summary>
    public List<Button> progressDots = [];

    public Button buttonBack = null!;
    public Button buttonNext = null!;

    private Sprite?[] _unlockedGirls = [];
    private int _pagesCount = 1;
    private int _activePage;

    public int PagesCount => _pagesCount;

    public int ActivePage => _activePage;

    /// <summary>Whether every fighter of both kinds is unlocked: a blank slot then has nothing left to stand for.</summary>
    public bool AllUnlocked => girlsLevelUpController is { } roster && _unlockedGirls.Length >= roster.Girls.Length + roster.GirlsRanged.Length;

    /// <summary>Fills the gallery with the portraits unlocked now and shows its first page.</summary>
    public void Open()
    {
        var unlocked = girlsLevelUpController.GetUnlockedGirls();
        _unlockedGirls = new Sprite?[unlocked.Length];
        for (var i = 0; i < unlocked.Length; i++)
        {
            _unlockedGirls[i] = unlocked[i].Icon;
        }

        _pagesCount = (int)Math.Ceiling(_unlockedGirls.Length / (double)PAGE_SIZE);
        _activePage = 0;

        // With a single page there is nothing to turn to: the arrows show as unavailable rather than as controls.
        buttonBack.Interactable = _pagesCount > 1;
        buttonNext.Interactable = _pagesCount > 1;
        UpdateProgressDots();
    }

    public void NextAction()
    {
        Punch(buttonNext, Host);

        // With nothing unlocked there are no pages to turn to.
        if (_pagesCount == 0)
        {
            return;
        }

        _activePage = (_activePage + 1) % _pagesCount;
        UpdateActivePage();
    }

    public void BackAction()
    {
        Punch(buttonBack, Host);
        if (_pagesCount == 0)
        {
            return;
        }

        _activePage = (_pagesCount + _activePage - 1) % _pagesCount;
        UpdateActivePage();
    }

    protected override void OnFirstFrame()
    {
        buttonBack.AddListener(BackAction);
        buttonNext.AddListener(NextAction);
    }

    private static void Punch(Button button, GameHost host)
    {
        if (MotionPreference.IsReduced(host))
        {
            return;
        }

        var t = button.Transform;
        t.KillTweens(complete: true);
        t.ScaleTo(t.LocalScale * PunchScale, PunchSeconds).SetLoops(2, LoopType.Yoyo);
    }

    private void UpdateProgressDots()
    {
        for (var i = progressDots.Count - 1; i >= 1; i--)
        {
            Destroy(progressDots[i].SceneObject);
            progressDots.RemoveAt(i);
        }

        var first = progressDots[0];
        first.Interactable = false;
        for (var page = 1; page < _pagesCount; page++)
        {
            progressDots.Add(Instantiate(first, first.Transform.Parent));
        }

        UpdateActivePage();
    }

    private void UpdateActivePage()
    {
        foreach (var dot in progressDots)
        {
            dot.Interactable = false;
        }

        if (_activePage < progressDots.Count)
        {
            progressDots[_activePage].Interactable = true;
        }

        var start = _activePage * PAGE_SIZE;
        var count = Math.Clamp(_unlockedGirls.Length - start, 0, PAGE_SIZE);
        for (var i = 0; i < girlImages.Length; i++)
        {
            if (i < count)
            {
                girlImages[i].Color = Color.White;
                girlImages[i].Sprite = _unlockedGirls[start + i];
            }
            else
            {
                girlImages[i].Color = Color.Clear;
            }
        }
    }
}
