using System.Numerics;
using Hoofhaven.Engine.Rendering;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.UI;
using Hoofhaven.Game.Horses;

namespace Hoofhaven.Game.Breeding;

/// <summary>Shows a foal's mixed look: the model follows the foal's look whenever it changes.</summary>
public sealed class FoalLook : Component
{
    public Foal? Foal;
    public ModelRenderer? Renderer;
    private HorseAppearance? _shown;

    protected override void LateUpdate()
    {
        if (Foal == null || Renderer == null || ReferenceEquals(_shown, Foal.Look)) return;
        _shown = Foal.Look;
        Renderer.ModelId = HorseModelSource.Current?.ModelIdFor(_shown) ?? Renderer.ModelId;
    }
}

/*
 * The egg's display, read from the egg every frame: while incubating, its timer and a bar filling
 * from a sliver; once ready, a bobbing, pulsing marker over it. The text is only rebuilt when the
 * whole second changes.
 */
public sealed class FoalEggLook : Component
{
    public FoalEgg? Egg;
    public GameObject? Canvas;
    public Text? TimerText;
    public Image? ProgressBar;
    public Transform? Arrow;
    private int _shownSeconds = -1;

    protected override void LateUpdate()
    {
        if (Egg == null) return;
        var incubating = Egg.TimerRunning;
        if (Canvas != null && Canvas.ActiveSelf != incubating) Canvas.SetActive(incubating);
        if (Arrow != null && Arrow.GameObject.ActiveSelf != (Egg.TimerDone && !Egg.Hatching)) Arrow.GameObject.SetActive(Egg.TimerDone && !Egg.Hatching);
        if (incubating)
        {
            if (ProgressBar != null) ProgressBar.FillAmount = 0.02f + 0.98f * Egg.Progress;
            var seconds = Math.Max(0, (int)Egg.TimeRemaining);
            if (TimerText != null && seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                TimerText.Value = FoalEgg.FormatRemaining(seconds);
            }
        }
        if (Arrow != null && Egg.TimerDone)
        {
            var t = Time.Time;
            var a = (MathF.Sin(5f * t) + 1f) / 2f * 0.2f;
            Arrow.LocalScale = new Vector3(1 + a, 1 + a, 1 - a);
            Arrow.LocalPosition = new Vector3(0, 2.5f + (MathF.Sin(3f * t) + 1f) / 2f * 0.5f, 0);
        }
    }
}
