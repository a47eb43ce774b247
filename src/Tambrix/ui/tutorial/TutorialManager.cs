using Tambrix.Engine;
using Tambrix.Platform.Settings;
using Tambrix.Playfield;
using Tambrix.Run;

namespace Tambrix.UI;

/// <summary>
/// The three one-time guides for a new player, each remembered in the stored settings: the tap
/// hint at the start of a run (until the first tap after it appeared), the tutorial pages over the
/// lost screen (progress stored page by page), and the news pages at every scene load (until the
/// last page of this build's news version is acknowledged).
/// </summary>
public sealed class TutorialManager : Component, InputController.InputListener
{
    public SceneObject mainTutorial = null!;
    public SceneObject tapTutorial = null!;
    private bool tutorialTap;
    public readonly string tapTutorialName = "TapTutorial";
    public readonly string formsTutorialName = "TutorialForms";
    public readonly string newsName = "NewsTutorial";
    public List<SceneObject> tutorialForms = [];
    private int tutorialIndex;
    public List<SceneObject> news = [];
    private int newsIndex;
    public readonly int newsVersion = 1;

    /// <summary>Where the guides' progress is kept.</summary>
    public ISettingsStore settings = null!;

    internal bool TutorialTap => tutorialTap;

    /// <summary>A tutorial page is up over the lost screen.</summary>
    public bool ShowsLostPages => tutorialIndex < tutorialForms.Count && tutorialForms[tutorialIndex].ActiveInHierarchy;

    protected override void Start()
    {
        Owner.GetComponent<InputController>()!.AddListener(this);
        if (news.Count == 0) return;
        if (settings.GetInt(newsName, 0) == newsVersion) return;
        mainTutorial.SetActive(true);
        ShowFirst(news[0]);
    }

    public void StartPlaying()
    {
        tutorialTap = settings.GetInt(tapTutorialName, 0) == 0;
        mainTutorial.SetActive(tutorialTap);
        tapTutorial.SetActive(tutorialTap);
    }

    public void InputEvent()
    {
        if (!tutorialTap) return;
        tapTutorial.SetActive(false);
        tutorialTap = false;
        mainTutorial.SetActive(false);
        settings.SetInt(tapTutorialName, 1);
    }

    public void Lost()
    {
        // A count past the pages (a build that had more of them) means they were all seen.
        tutorialIndex = settings.GetInt(formsTutorialName, 0);
        if (tutorialIndex == tutorialForms.Count || tutorialIndex < 0 || tutorialIndex > tutorialForms.Count) return;
        mainTutorial.SetActive(true);
        ShowFirst(tutorialForms[tutorialIndex]);
    }

    public void GotIt()
    {
        if (tutorialIndex >= tutorialForms.Count) return;
        tutorialForms[tutorialIndex].SetActive(false);
        tutorialIndex++;
        settings.SetInt(formsTutorialName, tutorialIndex);
        if (tutorialIndex < tutorialForms.Count) tutorialForms[tutorialIndex].SetActive(true);
        else mainTutorial.SetActive(false);
    }

    public void GotItNews()
    {
        if (newsIndex >= news.Count) return;
        news[newsIndex].SetActive(false);
        newsIndex++;
        if (newsIndex < news.Count) news[newsIndex].SetActive(true);
        else
        {
            mainTutorial.SetActive(false);
            settings.SetInt(newsName, newsVersion);
        }
    }

    /// <summary>Closes the news wherever the player is in them; they count as read.</summary>
    public void CloseNews()
    {
        if (newsIndex >= news.Count) return;
        news[newsIndex].SetActive(false);
        newsIndex = news.Count;
        mainTutorial.SetActive(false);
        settings.SetInt(newsName, newsVersion);
    }

    /// <summary>
    /// The panel holding a sequence's first page is switched off and on again, so whatever sits on
    /// it (a page's animation, its delayed button) starts over, then the page shows.
    /// </summary>
    private static void ShowFirst(SceneObject page)
    {
        if (page.Parent is { } panel)
        {
            panel.SetActive(false);
            panel.SetActive(true);
        }
        page.SetActive(true);
    }
}
