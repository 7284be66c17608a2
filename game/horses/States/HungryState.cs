/*
 * Runs one meal for a horse, counted in food units. Entering resumes or starts the count and
 * subscribes Feed to the feed zone's detector; Feed launches a piece, and its landing callback
 * Eaten counts it and may call Feed again, so one visit can supply several pieces. UpdateState
 * watches the count and moves the horse to Ready, and leaving clears the saved meal. HorseView
 * reads the text, food and panel position for its bubble.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Settings;
using Hoofhaven.Game.Tutorials;

namespace Hoofhaven.Game.Horses.States;

/*
 * Waiting in the box for a meal. A character standing in the feed zone hands over one piece of the
 * horse's food at a time: the piece flies to the horse, is eaten on landing, and while the meal is
 * not complete and the character still stands there the next piece follows. The meal survives a
 * restart through the save (hungry flag and units eaten). Pieces landing after the horse has left
 * this state are not counted.
 */
public sealed class HungryState : HorseStateBehavior
{
    public int FoodNeeded;
    public int FoodEaten;
    public HorseFood? Food;
    public HorseData? HorseData;
    public Detector? FeedPlayerDetector;
    public GameObject? HungryCanvas;
    public Text? HungryText;
    public Image? ResourceIcon;

    /// <summary>
    /// Guards Feed and Eaten, since a landing callback can still fire after the state has been
    /// left.
    /// </summary>
    private bool _active;
    private string _hungerText = "";
    private Sequence _shake;
    private Vector3 _panelRest;
    private readonly Action<GameObject> _feed;

    public HungryState() => _feed = Feed;

    public string HungerText => _hungerText;
    public bool PanelShown => HungryCanvas?.ActiveSelf ?? false;

    public override void EnterStateAbstract()
    {
        HorseData = Horse.HorseData;
        HorseData.TryLoadDataFromSave();
        FoodNeeded = HorseData.FoodNeeded;
        // A saved hungry flag means a meal was under way, so its count is kept: 2 eaten of 5
        // resumes at 2/5. Otherwise the count starts at zero and is saved at once.
        if (HorseData.Hungry)
        {
            FoodEaten = HorseData.FoodEaten;
        }
        else
        {
            HorseData.FoodEaten = FoodEaten = 0;
            HorseData.Hungry = true;
            HorseData.SaveHorseData();
        }
        Food = HorseData.Food;
        _active = true;
        if (FeedPlayerDetector != null)
        {
            FeedPlayerDetector.GameObject.SetActive(true);
            FeedPlayerDetector.Activate();
            // Removed before it is added, so entering twice without an exit cannot leave Feed
            // subscribed twice.
            FeedPlayerDetector.OnDetectorCompleteEvent -= _feed;
            FeedPlayerDetector.OnDetectorCompleteEvent += _feed;
        }
        HungryCanvas?.SetActive(true);
        if (ResourceIcon != null) ResourceIcon.Sprite = Food.Sprite;
        WriteText();
    }

    public override void UpdateState()
    {
        // Polled here rather than decided in Eaten, so a lowered FoodNeeded or a resumed full
        // count also ends the meal.
        if (FoodEaten < FoodNeeded) return;
        Horse.State = Horse.HorseState.Ready;
        Horse.Trigger(HorseLookNames.StopEating);
    }

    public override bool TryExitState()
    {
        _active = false;
        if (FeedPlayerDetector != null)
        {
            FeedPlayerDetector.OnDetectorCompleteEvent -= _feed;
            FeedPlayerDetector.Deactivate();
        }
        Horse.Cue(HorseCue.Noise);
        // With flag and count cleared in the save, the next entry starts a new meal instead of
        // resuming this one.
        Horse.HorseData.Hungry = false;
        Horse.HorseData.FoodEaten = 0;
        Horse.HorseData.SaveHorseData();
        StopShake();
        HungryCanvas?.SetActive(false);
        return true;
    }

    public void UpdateHungerDisplay()
    {
        FoodNeeded = Horse.HorseData.FoodNeeded;
        WriteText();
    }

    private void WriteText()
    {
        _hungerText = $"{FoodEaten}/{FoodNeeded}";
        if (HungryText != null) HungryText.Value = _hungerText;
    }

    public void Feed(GameObject obj)
    {
        if (!_active || Food == null) return;
        Horse.CarerIsPlayer = obj.CompareTag("Player");
        var carrier = obj.GetComponentInChildren<IFoodCarrier>(includeInactive: true);
        var piece = carrier?.TakeFood(Food.Id);
        // Null covers both a character without a carrier and a carrier that hands over nothing.
        if (piece == null)
        {
            Shake();
            return;
        }
        var to = FeedPlayerDetector != null ? FeedPlayerDetector.Transform.Position : Transform.Position;
        piece.AnimateTransfer(piece.Transform.Position, to, landed => Eaten(landed, obj));
        Horse.Trigger(HorseLookNames.Eat);
        Horse.Cue(HorseCue.Eating);
        HapticForPlayer(HapticTypes.MediumImpact);
        if (TutorialManager.Active(TutorialFlags.ftue_barn)) TutorialManager.CompleteStep(TutorialStepIds.HorseFeed);
    }

    private void Eaten(IFoodItem piece, GameObject carer)
    {
        // Returned ahead of the guard, or a piece landing after the state ended would never go
        // back to its pool.
        piece.ReturnToPool();
        if (!_active) return;
        FoodEaten++;
        Horse.HorseData.FoodEaten++;
        Horse.HorseData.SaveHorseData();
        WriteText();
        Horse.Trigger(HorseLookNames.StopEating);
        // With 3 needed, landings 1 and 2 call Feed again while the detector stays complete;
        // landing 3 makes the noise and the next UpdateState leaves.
        if (FoodEaten < FoodNeeded && FeedPlayerDetector != null && FeedPlayerDetector.IsComplete) Feed(carer);
        else Horse.Cue(HorseCue.Noise);
    }

    // The panel shakes sideways when the character has none of this food.
    private void Shake()
    {
        if (HungryCanvas == null) return;
        // Ends any running shake first, so the rest position is read from a settled panel; read
        // mid-shake, it would drift.
        StopShake();
        var t = HungryCanvas.Transform;
        _panelRest = t.LocalPosition;
        var x = t.Right;
        // Right is a world direction but the tween works in the parent's space, hence the
        // conversion.
        var local = t.Parent != null ? t.Parent.InverseTransformDirection(x) : x;
        _shake = Tweens.Sequence()
            .Append(t.TweenMoveLocal(_panelRest + local * 0.1f, 0.05f))
            .Append(t.TweenMoveLocal(_panelRest - local * 0.1f, 0.05f))
            .Append(t.TweenMoveLocal(_panelRest + local * 0.1f, 0.05f))
            .Append(t.TweenMoveLocal(_panelRest, 0.05f))
            .SetTarget(t);
    }

    private void StopShake()
    {
        if (!_shake.IsActive) return;
        _shake.AsTween.Kill();
        if (HungryCanvas != null) HungryCanvas.Transform.LocalPosition = _panelRest;
    }
}
