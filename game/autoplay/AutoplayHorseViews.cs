/*
 * Answers the autoplay rules' questions about one Horse by reading its live state at each call;
 * only the food lookup is cached. AutoplayHorses.Fill keeps one view per horse, so rules can
 * compare views by reference from frame to frame.
 */
using System.Numerics;
using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Characters;
using Hoofhaven.Game.Horses.States;
using Hoofhaven.Game.Horses;
using Hoofhaven.Game.Resources;

namespace Hoofhaven.Game.Autoplay;

/// <summary>The horse component as the headless player reads it.</summary>
public sealed class HorseAutoplayView : IAutoplayHorse
{
    private string? _foodId;
    private Resource.EType _food;

    public HorseAutoplayView(Horse horse) => Horse = horse;

    public Horse Horse { get; }
    public Vector3 Position => Horse.Transform.Position;

    /// <summary>
    /// A horse following anyone but a Player counts as Busy, so the delivery rule leaves it alone.
    /// </summary>
    public AutoplayHorseNeed Need => Horse.State switch
    {
        Horse.HorseState.Hungry => AutoplayHorseNeed.Hungry,
        Horse.HorseState.Ready => AutoplayHorseNeed.Ready,
        Horse.HorseState.Following when Horse.FollowingState?.Leader is Player => AutoplayHorseNeed.Following,
        _ => AutoplayHorseNeed.Busy,
    };

    public bool Dirty => Horse.DirtAmount > 0;
    // As the horse shows it: at its threshold, or any at all when it has none.
    public bool Sad => Horse.SadThreshold > 0 ? Horse.SadnessAmount >= Horse.SadThreshold : Horse.SadnessAmount > 0;

    public Resource.EType Food
    {
        get
        {
            var id = Horse.HorseData.Food?.Id ?? "";
            // The enum is scanned only when the id changes; _foodId starts null and id cannot be,
            // so the first read scans. An id matching no kind gives None.
            if (id != _foodId)
            {
                _foodId = id;
                _food = Resource.EType.None;
                foreach (var t in Enum.GetValues<Resource.EType>())
                    if (t != Resource.EType.None && ResourceKinds.IdOf(t) == id) _food = t;
            }
            return _food;
        }
    }

    public int FoodStillNeeded => Horse.HungryState is { } h ? Math.Max(0, h.FoodNeeded - h.FoodEaten) : 0;
    /// <summary>
    /// Falls back to the horse's own position outside the hungry state or without a detector.
    /// </summary>
    public Vector3 FeedSpot => Horse.HungryState?.FeedPlayerDetector?.Transform.Position ?? Position;
    public Vector3 FollowSpot => Horse.ReadyState?.FollowPlayerDetector?.Transform.Position ?? Position;
    /// <summary>
    /// Relative height: a rider spot at Y 2.5 on a horse at Y 1 gives 1.5; no spot gives 0.
    /// </summary>
    public float SaddleHeight => (Horse.RiderSpot?.Position.Y ?? Position.Y) - Position.Y;

}
