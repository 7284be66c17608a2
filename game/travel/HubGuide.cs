using System.Collections;
using Hoofhaven.Core;
using Hoofhaven.Engine.Routines;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Flow;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Game.Travel;

/*
 * The hub's short first-visit tour: the scripted flight sweeps over the gates, a message says what
 * they are, and the step is saved so the tour plays once. Input is off during the flight.
 */
public sealed class HubGuide : Component
{
    public const string WelcomeMessage = "Welcome to the crossroads! Each open gate leads to one of your ranches.";
    public const float MessageSeconds = 5f;
    /// <summary>The hub step once the tour has played.</summary>
    public const int TourDone = 1;

    public FtueCutscene? Flight;

    protected override void Start()
    {
        if (SaveManager.SaveData.FTUESave.HubStep >= TourDone) return;
        CoroutineQueue.Enqueue(Tour(), this);
    }

    private IEnumerator Tour()
    {
        while (GameManager.IsLoading) yield return null;
        GameManager.DisableInput();
        var menus = RanchCutscene.HideMenus();
        SaveManager.SaveFtueHubStep(TourDone);
        if (Flight != null)
        {
            Flight.Setup();
            Flight.Play();
            while (Flight.IsPlaying) yield return null;
        }
        GameManager.EnableInput();
        RanchCutscene.ShowAgain(menus);
        TutorialManager.ShowPopupMessage(WelcomeMessage, MessageSeconds);
        yield return null;
    }
}
