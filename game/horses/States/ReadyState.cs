/*
 * Offers a fed horse to workers through the follow zone's detector. Entering activates the
 * detector with a validator that decides who may trigger it. On completion a player goes through
 * the interstitial call first and another worker goes straight on, both ending in StartFollowing,
 * which hands the horse over. Meanwhile UpdateState shows the ready panel only while the player
 * could take the horse.
 */
using Hoofhaven.Core;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Tutorials;
using Hoofhaven.Toolkit.Ads;


namespace Hoofhaven.Game.Horses.States;

/// <summary>Fed and waiting in the box until a worker who can take another horse walks into its follow zone.</summary>
public sealed class ReadyState : HorseStateBehavior
{
    public Detector? FollowPlayerDetector;
    public GameObject? ReadyCanvas;
    /// <summary>
    /// The first worker tagged as player found on entry, or null; HorseView reads it too when
    /// choosing the bubble.
    /// </summary>
    public Worker? Player;

    private readonly Action<GameObject> _onComplete;
    private readonly Func<GameObject, bool> _validate;

    public ReadyState()
    {
        _onComplete = OnFollowDetectorComplete;
        _validate = ValidateFollowPlayerDetectorEnterer;
    }

    public bool PanelShown => ReadyCanvas?.ActiveSelf ?? false;

    public override void EnterStateAbstract()
    {
        Horse.Trigger(HorseLookNames.StopEating);
        if (FollowPlayerDetector != null)
        {
            FollowPlayerDetector.GameObject.SetActive(true);
            FollowPlayerDetector.Activate();
            FollowPlayerDetector.ValidateDetectorEnterer = _validate;
            FollowPlayerDetector.OnDetectorCompleteEvent -= _onComplete;
            FollowPlayerDetector.OnDetectorCompleteEvent += _onComplete;
        }
        Player = FindPlayer();
    }

    private Worker? FindPlayer()
    {
        foreach (var w in World.FindObjectsOfType<Worker>())
            if (w.GameObject.CompareTag("Player")) return w;
        return null;
    }

    public override void UpdateState()
    {
        if (ReadyCanvas == null) return;
        // The reference is kept from entry, so the worker may have been destroyed since; the panel
        // then hides.
        var show = Player != null && !Player.IsDestroyed && Player.CanTakeHorse;
        if (ReadyCanvas.ActiveSelf != show) ReadyCanvas.SetActive(show);
    }

    public override bool TryExitState()
    {
        if (FollowPlayerDetector != null)
        {
            FollowPlayerDetector.OnDetectorCompleteEvent -= _onComplete;
            FollowPlayerDetector.Deactivate();
        }
        ReadyCanvas?.SetActive(false);
        return true;
    }

    /// <summary>
    /// Turns away objects without a Worker, workers who cannot take another horse or who feed
    /// horses, and everyone while the tutorial check holds or the coroutine queue is playing.
    /// </summary>
    public bool ValidateFollowPlayerDetectorEnterer(GameObject obj)
    {
        var worker = obj.GetComponent<Worker>();
        if (worker == null || !worker.CanTakeHorse) return false;
        if (TutorialManager.Active(TutorialFlags.carrots | TutorialFlags.apples | TutorialFlags.candy)) return false;
        if (worker.FeedsHorses) return false;
        return !CoroutineQueue.PlayingCoroutine;
    }

    public void OnFollowDetectorComplete(GameObject obj)
    {
        // Set before the horse starts following, because FollowingState's entry haptic plays only
        // when the carer is the player.
        Horse.CarerIsPlayer = obj.CompareTag("Player");
        if (!Horse.CarerIsPlayer)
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
        if (worker == null || !worker.CanTakeHorse || worker.FeedsHorses || Horse.CurrentState != this) return;
        Horse.StartFollowing(worker);
        worker.TakeOutHorse(Horse);
        if (FollowPlayerDetector != null)
        {
            // Removing a handler that is already gone does nothing, so this can run after
            // TryExitState has removed it.
            FollowPlayerDetector.OnDetectorCompleteEvent -= _onComplete;
            FollowPlayerDetector.Deactivate();
        }
    }
}
