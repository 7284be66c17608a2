/*
 * Offers a fed horse to whoever may lead it away. The zone's detector is given a validator, which
 * decides who counts, and a completion handler. For the player that handler goes through an
 * interstitial call whose callback starts the following; other workers start at once.
 * StartFollowing checks the worker and the state again before it hands the horse over. Meanwhile
 * UpdateState shows the panel only while the player can take a horse.
 */
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Scene;
using QuillonTools.Ads;
using QuillonTools.Core;

namespace Hoofhaven.Horses;

/// <summary>Fed and waiting in the box until a worker who can take another horse walks into its follow zone.</summary>
public sealed class ReadyState : HorseStateBehavior
{
    public Detector? followPlayerDetector;
    public GameObject? _readyCanvas;
    public Worker? player;

    private readonly Action<GameObject> _onComplete;
    private readonly Func<GameObject, bool> _validate;

    public ReadyState()
    {
        _onComplete = OnFollowDetectorComplete;
        _validate = ValidateFollowPlayerDetectorEnterer;
    }

    public bool PanelShown => _readyCanvas?.ActiveSelf ?? false;

    public override void EnterStateAbstract()
    {
        horse.animator?.SetTrigger(HorseLookNames.StopEating);
        if (followPlayerDetector != null)
        {
            followPlayerDetector.GameObject.SetActive(true);
            followPlayerDetector.Activate();
            followPlayerDetector.ValidateDetectorEnterer = _validate;
            // Removed before it is added, so a second entry does not leave two handlers behind.
            followPlayerDetector.OnDetectorCompleteEvent -= _onComplete;
            followPlayerDetector.OnDetectorCompleteEvent += _onComplete;
        }
        player = FindPlayer();
    }

    private Worker? FindPlayer()
    {
        foreach (var w in World.FindObjectsOfType<Worker>())
            if (w.GameObject.CompareTag("Player")) return w;
        return null;
    }

    public override void UpdateState()
    {
        if (_readyCanvas == null) return;
        // The player looked up on entry may be gone by now, or may not have been found; the panel
        // then stays hidden.
        var show = player != null && !player.IsDestroyed && player.canTakeHorse;
        if (_readyCanvas.ActiveSelf != show) _readyCanvas.SetActive(show);
    }

    public override bool TryExitState()
    {
        if (followPlayerDetector != null)
        {
            followPlayerDetector.OnDetectorCompleteEvent -= _onComplete;
            followPlayerDetector.Deactivate();
        }
        _readyCanvas?.SetActive(false);
        return true;
    }

    /// <summary>
    /// Refuses objects without a Worker, workers who can not take a horse, feeding workers, and
    /// everyone while a carrot, apple or candy tutorial is active or the coroutine queue is
    /// playing.
    /// </summary>
    public bool ValidateFollowPlayerDetectorEnterer(GameObject obj)
    {
        var worker = obj.GetComponent<Worker>();
        if (worker == null || !worker.canTakeHorse) return false;
        if (HorseServices.TutorialActive(HorseTutorials.Carrots) || HorseServices.TutorialActive(HorseTutorials.Apples) || HorseServices.TutorialActive(HorseTutorials.Candy)) return false;
        if (HorseServices.IsFeederWorker(worker)) return false;
        return !CoroutineQueue.PlayingCoroutine;
    }

    public void OnFollowDetectorComplete(GameObject obj)
    {
        // Stored before the following starts, since the following state's entry haptic depends on
        // it.
        horse.carerIsPlayer = obj.CompareTag("Player");
        if (!horse.carerIsPlayer)
        {
            StartFollowing(obj);
            return;
        }
        AdsManager.TryShowInter("horse_follow", () => StartFollowing(obj));
    }

    public void StartFollowing(GameObject obj)
    {
        var worker = obj.GetComponent<Worker>();
        // The interstitial may close after the horse was taken by someone else or the state changed.
        if (worker == null || !worker.canTakeHorse || HorseServices.IsFeederWorker(worker) || horse.currentState != this) return;
        horse.StartFollowing(worker);
        worker.TakeOutHorse(horse);
        // TryExitState takes the handler off too; removing one that is already gone does nothing.
        if (followPlayerDetector != null)
        {
            followPlayerDetector.OnDetectorCompleteEvent -= _onComplete;
            followPlayerDetector.Deactivate();
        }
    }
}
