/*
 * Runs a horse's meal from the moment it gets hungry until it is full. Entry loads the saved meal
 * and hooks Feed to the zone's detector; Feed sends a piece off, its landing calls Eaten, and
 * Eaten calls Feed again, so the meal is a chain of callbacks rather than a loop. Two counters
 * move together: _foodEaten drives the panel and the end of the meal, horseData.foodEaten goes to
 * the save. UpdateState compares eaten with needed and hands over to the ready state, and leaving
 * clears the saved meal.
 */
using System.Numerics;
using Hoofhaven.CharacterSystem;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Tweens;
using Hoofhaven.Engine.UI;
using Hoofhaven.Settings;

namespace Hoofhaven.Horses;

/*
 * Waiting in the box for a meal. A character standing in the feed zone hands over one piece of the
 * horse's food at a time: the piece flies to the horse, is eaten on landing, and while the meal is
 * not complete and the character still stands there the next piece follows. The meal survives a
 * restart through the save (hungry flag and units eaten). Pieces landing after the horse has left
 * this state are not counted.
 */
public sealed class HungryState : HorseStateBehavior
{
    public int _foodNeeded;
    public int _foodEaten;
    public HorseFood? _food;
    public HorseData? _horseData;
    public Detector? _feedPlayerDetector;
    public GameObject? _hungryCanvas;
    public Text? _hungryText;
    public Image? _resourceIcon;
    public ParticleEffect? _feedParticles;

    private bool _active;
    private string _hungerText = "";
    private Sequence _shake;
    private Vector3 _panelRest;
    private readonly Action<GameObject> _feed;

    public HungryState() => _feed = Feed;

    public string HungerText => _hungerText;
    public bool PanelShown => _hungryCanvas?.ActiveSelf ?? false;

    public override void EnterStateAbstract()
    {
        _horseData = horse.horseData;
        _horseData.TryLoadDataFromSave();
        _foodNeeded = _horseData.FoodNeeded;
        // A saved meal goes on: with 2 of 5 eaten the panel opens at 2/5. A horse that was not
        // hungry starts at 0, and the flag is saved at once so that a restart finds the meal.
        if (_horseData.hungry)
        {
            _foodEaten = _horseData.foodEaten;
        }
        else
        {
            _horseData.foodEaten = _foodEaten = 0;
            _horseData.hungry = true;
            _horseData.SaveHorseData();
        }
        _food = _horseData.food;
        _active = true;
        if (_feedPlayerDetector != null)
        {
            _feedPlayerDetector.GameObject.SetActive(true);
            _feedPlayerDetector.Activate();
            // Removed before it is added, so entering twice can not subscribe Feed twice and take
            // two pieces for one completion.
            _feedPlayerDetector.OnDetectorCompleteEvent -= _feed;
            _feedPlayerDetector.OnDetectorCompleteEvent += _feed;
        }
        _hungryCanvas?.SetActive(true);
        if (_resourceIcon != null) _resourceIcon.Sprite = _food.sprite;
        WriteText();
    }

    public override void UpdateState()
    {
        // Checked every frame, so a need lowered by UpdateHungerDisplay ends the meal too; a need
        // of 0 ends it on the first update.
        if (_foodEaten < _foodNeeded) return;
        horse.state = Horse.HorseState.ready;
        horse.animator?.SetTrigger(HorseLookNames.StopEating);
    }

    public override bool TryExitState()
    {
        _active = false;
        if (_feedPlayerDetector != null)
        {
            _feedPlayerDetector.OnDetectorCompleteEvent -= _feed;
            _feedPlayerDetector.Deactivate();
        }
        horse.PlayHorseNoisesSFX();
        horse.horseData.hungry = false;
        horse.horseData.foodEaten = 0;
        horse.horseData.SaveHorseData();
        StopShake();
        _hungryCanvas?.SetActive(false);
        return true;
    }

    public void UpdateHungerDisplay()
    {
        _foodNeeded = horse.horseData.FoodNeeded;
        WriteText();
    }

    private void WriteText()
    {
        _hungerText = $"{_foodEaten}/{_foodNeeded}";
        if (_hungryText != null) _hungryText.Value = _hungerText;
    }

    public void Feed(GameObject obj)
    {
        if (!_active || _food == null) return;
        // Set before the haptic below, which only fires when the carer is the player.
        horse.carerIsPlayer = obj.CompareTag("Player");
        var carrier = obj.GetComponentInChildren<IFoodCarrier>(includeInactive: true);
        var piece = carrier?.TakeFood(_food.id);
        if (piece == null)
        {
            Shake();
            return;
        }
        var to = _feedPlayerDetector != null ? _feedPlayerDetector.Transform.Position : Transform.Position;
        piece.AnimateTransfer(piece.Transform.Position, to, landed => Eaten(landed, obj));
        horse.animator?.SetTrigger(HorseLookNames.Eat);
        _feedParticles?.Play();
        horse.PlayHorseEatingSFX();
        HapticForPlayer(HapticTypes.MediumImpact);
        HorseServices.CompleteStepIfActive(HorseTutorials.Barn, "horse_feed");
    }

    private void Eaten(IFoodItem piece, GameObject carer)
    {
        // The piece goes back even when the horse has left the state; only the counting is skipped
        // then.
        piece.ReturnToPool();
        if (!_active) return;
        _foodEaten++;
        horse.horseData.foodEaten++;
        horse.horseData.SaveHorseData();
        WriteText();
        horse.animator?.SetTrigger(HorseLookNames.StopEating);
        // With 3 needed, the landings of pieces 1 and 2 fetch the next one while the zone stays
        // complete; the third only makes the noise, and UpdateState ends the meal.
        if (_foodEaten < _foodNeeded && _feedPlayerDetector != null && _feedPlayerDetector.isComplete) Feed(carer);
        else horse.PlayHorseNoisesSFX();
    }

    // The panel shakes sideways when the character has none of this food.
    private void Shake()
    {
        if (_hungryCanvas == null) return;
        // A shake cut short puts the panel back first; otherwise a shifted position would be
        // stored as the rest and the panel would drift.
        StopShake();
        var t = _hungryCanvas.Transform;
        _panelRest = t.LocalPosition;
        var x = t.Right;
        // Right is a world direction while the tween works in the parent's space, so it is
        // converted first.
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
        if (_hungryCanvas != null) _hungryCanvas.Transform.LocalPosition = _panelRest;
    }
}
