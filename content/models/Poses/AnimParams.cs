using Hoofhaven.Core.Extensions;
using Hoofhaven.Game.Cameras;

namespace Hoofhaven.Content.Models.Poses;

/// <summary>Animator parameter names the game sets and the posers read, spelled as the game spells them.</summary>
public static class AnimParams
{
    // Floats.
    public const string Speed = "Speed";
    public const string Blend = "Blend";
    public const string CycleOffset = "CycleOffset";

    // Horse triggers and bools.
    public const string Eat = "Eat";
    public const string StopEating = "StopEating";
    public const string Jump = "Jump";
    public const string Lunge = "Lunge";
    public const string Kick = "Kick";
    public const string Sit = "Sit";
    public const string Standup = "Standup";
    public const string IceCream = "IceCream";
    /// <summary>Float 0..1: how sad the horse is (head and ears droop).</summary>
    public const string Sad = "Sad";

    // People.
    public const string Pickup = "Pickup";
    public const string Putdown = "Putdown";
    public const string HorseRiding = "HorseRiding";
    public const string Rodeo = "Rodeo";
    public const string Shoot = "Shoot";
    public const string Rest = "Rest";
    public const string IdleStart = "IdleStart";

    /// <summary>Animator layer of the carrying arms.</summary>
    public const int CarryLayer = 1;
    /// <summary>Animator layer of the archery upper body.</summary>
    public const int ArcheryLayer = 2;

    /// <summary>How long the one-shot horse tricks last, in seconds.</summary>
    public const float JumpDuration = 0.83f, LungeDuration = 0.96f, KickDuration = 0.5f;
}
