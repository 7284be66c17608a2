using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Menus;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Settings;

namespace Hoofhaven.Game.Horses;

/*
 * What a horse looks and sounds like, read from its rules every frame and never written back:
 * the running speed and the sad head for the animator, the dirt overlay and the dirty, snowy,
 * muddy-hooves or overheated effects by ranch, the sad cloud, and during a wash the dirt rising
 * to full (0.05 a frame) then going with the wash's progress, the snow melting off, the clean
 * sparkle when it is over and the ice cream in the mouth. One-off moments come as the rules' cues.
 * The effects are only switched when what they show changes, so a steady frame allocates nothing.
 * The bubble over the horse says what it needs: its food and the meal's count while hungry; in its
 * box or on the lead, dirty or sad; fed in its box, ready to follow while the player can take it,
 * and "Herd full" when the player's herd is at its limit and the player stands by its follow zone.
 */
public sealed class HorseView : Component
{
    public const float DirtFadeStep = 0.05f;
    /// <summary>The dirt overlay never shows fuller than this from dirt alone; a wash raises it to full.</summary>
    public const float MaxIdleDirt = 0.7f;
    /// <summary>Where the hunger panel rests over the horse; the bubble keeps its height above it.</summary>
    public const float HungryPanelHeight = 2.6f;

    public SFX HorseNoises = SFX.HorseNoises3D;
    public SFX HorseEating = SFX.HorseEating3D;
    public ParticleEffect? UpgradeParticles;
    public ParticleEffect? FeedParticles;
    public HorseNeedBadge? NeedBadge;
    /// <summary>How near the follow zone (metres, on the ground) the player counts as walking up to the horse.</summary>
    public float HerdFullRadius = 2.4f;

    private Horse? _horse;
    private Action<HorseCue, string>? _onCue;
    private HorseModel? _shownModel;
    private int _shownDirt = -1;
    private int _shownSad = -1;
    private float _dirtAlpha;
    // The wash being shown, and the dirt's rise toward full at its start.
    private IHorseWashingStation? _wash;
    private float _washFade;

    public Horse? Horse => _horse;
    /// <summary>The dirt overlay's alpha as last written (may run just past 1 at the top of the wash's rise).</summary>
    public float DirtAlpha => _dirtAlpha;

    protected override void Awake()
    {
        _horse = GetComponent<Horse>();
        _onCue = OnCue;
        if (_horse != null) _horse.Cued += _onCue;
    }

    protected override void OnDestroy()
    {
        if (_horse != null) _horse.Cued -= _onCue;
    }

    protected override void LateUpdate()
    {
        var horse = _horse;
        if (horse == null || !horse.Setup) return;
        var model = horse.Model;
        if (model != _shownModel)
        {
            // A new model shows nothing yet: everything is written afresh.
            _shownModel = model;
            _shownDirt = _shownSad = -1;
            _wash = null;
        }
        horse.Animator?.SetFloat(HorseLookNames.Speed, horse.NormalizedSpeed);
        ShowWash(horse, model);
        if (horse.DirtAmount != _shownDirt) ShowDirt(horse, model);
        var sad = horse.IsSad ? 1 : 0;
        if (sad != _shownSad) ShowSadness(horse, model, sad == 1);
        ShowNeed(horse);
    }

    /// <summary>What the bubble should say now, read from the horse, its states and the player.</summary>
    public HorseNeed NeedOf(Horse horse)
    {
        switch (horse.State)
        {
            case Horse.HorseState.Hungry:
                return HorseNeed.Hungry;
            case Horse.HorseState.Ready:
                var player = horse.ReadyState?.Player;
                if (player != null && player.IsDestroyed) player = null;
                if (player != null && !player.CanTakeHorse && PlayerNear(horse, player.Transform.Position)) return HorseNeed.HerdFull;
                if (horse.DirtRatio >= 1f) return HorseNeed.Dirty;
                if (horse.IsSad) return HorseNeed.Sad;
                return player != null && player.CanTakeHorse ? HorseNeed.Ready : HorseNeed.None;
            case Horse.HorseState.Following:
                if (horse.DirtRatio >= 1f) return HorseNeed.Dirty;
                return horse.IsSad ? HorseNeed.Sad : HorseNeed.None;
            default:
                return HorseNeed.None;
        }
    }

    private static bool CloseUpShown() =>
        Toolkit.Menus.MenuManager.Instance?.MenuList is { } menus
        && (menus.HorseShop is { IsDisplayed: true } || menus.CustomizationMenu is { IsDisplayed: true });

    private bool PlayerNear(Horse horse, System.Numerics.Vector3 player)
    {
        var zone = horse.ReadyState?.FollowPlayerDetector;
        var at = zone != null ? zone.Transform.Position : horse.Transform.Position;
        var dx = player.X - at.X;
        var dz = player.Z - at.Z;
        return dx * dx + dz * dz <= HerdFullRadius * HerdFullRadius;
    }

    private void ShowNeed(Horse horse)
    {
        var badge = NeedBadge;
        if (badge == null) return;
        var need = NeedOf(horse);
        // The shop's and the styling stand's close-ups are too near: the bubbles would fill the picture.
        if (need != HorseNeed.None && CloseUpShown()) need = HorseNeed.None;
        switch (need)
        {
            case HorseNeed.Hungry:
                var hungry = horse.HungryState;
                badge.Show(need, hungry?.Food?.Sprite ?? horse.HorseData.Food.Sprite, hungry?.HungerText ?? "");
                // The bubble shakes with the hunger panel when the carer has none of this food.
                if (hungry?.HungryCanvas != null && badge.Root != null)
                {
                    var at = hungry.HungryCanvas.Transform.LocalPosition + new System.Numerics.Vector3(0f, HorseNeedBadge.Height - HungryPanelHeight, 0f);
                    if (badge.Root.Transform.LocalPosition != at) badge.Root.Transform.LocalPosition = at;
                }
                break;
            case HorseNeed.Dirty: badge.Show(need, HorseNeedSprites.Dirty, ""); break;
            case HorseNeed.Sad: badge.Show(need, HorseNeedSprites.Sad, ""); break;
            case HorseNeed.Ready: badge.Show(need, HorseNeedSprites.Follow, ""); break;
            case HorseNeed.HerdFull: badge.Show(need, "", HorseNeedSprites.HerdFullText); break;
            default: badge.Show(need, "", ""); break;
        }
    }

    private void ShowWash(Horse horse, HorseModel? model)
    {
        var station = horse.WashStation;
        var running = station is { WashRunning: true } ? station : null;
        if (running != _wash)
        {
            if (_wash != null) WashOver(horse, model, _wash.Kind);
            _wash = running;
            if (running != null) WashBegins(horse, model, running.Kind);
        }
        if (_wash == null || _wash.Kind is WashKind.Cloud or WashKind.IceCream) return;
        if (_washFade <= 1f)
        {
            _washFade += DirtFadeStep;
            SetDirtAlpha(model, _washFade);
        }
        else SetDirtAlpha(model, 1f - _wash.Progress);
    }

    private void WashBegins(Horse horse, HorseModel? model, WashKind kind)
    {
        _washFade = _dirtAlpha;
        if (kind == WashKind.Snow) model?.WaterDripFX?.Play();
        if (kind == WashKind.IceCream) horse.Animator?.SetBool(HorseLookNames.IceCream, true);
    }

    private void WashOver(Horse horse, HorseModel? model, WashKind kind)
    {
        switch (kind)
        {
            case WashKind.Dirt:
                model?.CleanFX?.Play();
                break;
            case WashKind.Snow:
                model?.WaterDripFX?.Stop();
                model?.HideSnowPile();
                break;
            case WashKind.IceCream:
                horse.Animator?.SetBool(HorseLookNames.IceCream, false);
                model?.CleanFX?.Play();
                break;
        }
        if (kind is WashKind.Dirt or WashKind.Snow) SetDirtAlpha(model, 0f);
    }

    private void ShowDirt(Horse horse, HorseModel? model)
    {
        _shownDirt = horse.DirtAmount;
        var r = horse.DirtRatio;
        var full = r >= 1f;
        switch (horse.HorseData.Ranch)
        {
            case Ranch.ranch3:
                if (full) model?.ShowHoovesFX();
                else model?.HideHoovesFX();
                return;
            case Ranch.ranch4:
                if (full) model?.ShowHotFX();
                else model?.HideHotFX();
                return;
        }
        // A running wash owns the overlay until it is over.
        if (_wash == null) SetDirtAlpha(model, Math.Clamp(r, 0f, MaxIdleDirt));
        if (horse.HorseData.Ranch == Ranch.ranch2)
        {
            if (full)
            {
                model?.ShowSnowPile();
                model?.SnowFX?.Play();
            }
            else model?.SnowFX?.Stop();
            return;
        }
        if (full) model?.DirtyFX?.Play();
        else model?.DirtyFX?.Stop();
    }

    // A sad horse hangs its head under a small cloud.
    private void ShowSadness(Horse horse, HorseModel? model, bool sad)
    {
        _shownSad = sad ? 1 : 0;
        if (sad) model?.SadFX?.Play();
        else model?.SadFX?.Stop();
        horse.Renderer?.SetOverlay(HorseLookNames.SadOverlay, sad ? 1f : 0f);
        horse.Animator?.SetFloat(HorseLookNames.SadParameter, sad ? 1f : 0f);
    }

    private void SetDirtAlpha(HorseModel? model, float alpha)
    {
        _dirtAlpha = alpha;
        model?.Renderer?.SetOverlay(model.DirtOverlay, alpha);
    }

    private void OnCue(HorseCue cue, string trigger)
    {
        var horse = _horse;
        if (horse == null) return;
        switch (cue)
        {
            case HorseCue.Noise:
                AudioManager.Instance?.Play(HorseNoises);
                break;
            case HorseCue.Eating:
                FeedParticles?.Play();
                AudioManager.Instance?.Play(HorseEating);
                break;
            case HorseCue.LevelUp:
                horse.Animator?.SetTrigger(HorseLookNames.Lunge);
                UpgradeParticles?.Play();
                break;
            case HorseCue.Happy:
                horse.Model?.HappyFX?.Play();
                break;
            case HorseCue.Trigger:
                if (!string.IsNullOrEmpty(trigger)) horse.Animator?.SetTrigger(trigger);
                break;
        }
    }
}
