using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;


namespace Hoofhaven.Game.Resources;

/*
 * What farming needs from services written elsewhere: the pop-up message, sounds and haptics.
 * The game wires the real services in here at start; until then messages go nowhere, and sounds
 * and haptics go straight to the world's effect queues under their catalogue names. Per world,
 * so a new world starts unwired.
 */
public static class ResourceServices
{
    public const string DumpSound = "Dump";
    public const string HeavyImpact = "HeavyImpact";

    private sealed class Hooks
    {
        public Action<string, float>? ShowMessage;
        public Action<string>? PlaySound;
        public Action<string>? Haptic;
    }

    private static Hooks Current => World.Current.State<Hooks>();

    /// <summary>A pop-up message and how many seconds it shows.</summary>
    public static Action<string, float>? ShowMessageHook { get => Current.ShowMessage; set => Current.ShowMessage = value; }
    public static Action<string>? PlaySoundHook { get => Current.PlaySound; set => Current.PlaySound = value; }
    public static Action<string>? HapticHook { get => Current.Haptic; set => Current.Haptic = value; }

    public static void ShowMessage(string text, float seconds) => Current.ShowMessage?.Invoke(text, seconds);

    /// <summary>Plays a sound at its own volume and pitch.</summary>
    public static void PlaySound(string sfx)
    {
        var hooks = Current;
        if (hooks.PlaySound != null) hooks.PlaySound(sfx);
        else World.Current.Effects.Audio.PlayClip(sfx, AudioChannel.Sfx);
    }

    public static void Haptic(string type)
    {
        var hooks = Current;
        if (hooks.Haptic != null) hooks.Haptic(type);
        else World.Current.Effects.Haptics.Pulse(type, 1f, 0.05f);
    }
}
