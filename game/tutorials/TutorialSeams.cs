using Hoofhaven.Core.Extensions;
using Hoofhaven.Engine.Effects;
using Hoofhaven.Engine.Physics;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Cameras;
using Hoofhaven.Game.Flow;


namespace Hoofhaven.Game.Tutorials;

/// <summary>A trigger zone the tutorial helpers switch on and off and listen to.</summary>
public interface ITutorialTrigger
{
    GameObject GameObject { get; }
    /// <summary>Switches the zone's object and the zone on, with a fresh stay timer.</summary>
    void Activate();
    void Deactivate();
    /// <summary>Replaces the handler run when someone's stay completes (null clears it).</summary>
    void SetCompleteHandler(Action<GameObject>? handler);
}

/*
 * The tutorial helpers' trigger until they are handed the ranch's zone detector: a trigger collider
 * that completes when an object with the tag stays inside for the stay time (fixed steps), once
 * per visit. The integrator swaps it for an adapter over the detector with the same interface.
 */
public sealed class TutorialTrigger : Component, ITutorialTrigger
{
    public string DetectedTag = "Player";
    public float TimeToComplete = 0.1f;
    private Action<GameObject>? _handler;
    private Collider? _inside;
    private float _timer;
    private bool _complete;

    public bool IsComplete => _complete;

    protected override void Awake()
    {
        var col = GetComponent<Collider>();
        if (col != null) col.IsTrigger = true;
    }

    public void Activate()
    {
        GameObject.SetActive(true);
        Enabled = true;
        ResetStay();
    }

    public void Deactivate()
    {
        Enabled = false;
        GameObject.SetActive(false);
        ResetStay();
    }

    public void SetCompleteHandler(Action<GameObject>? handler) => _handler = handler;

    /// <summary>Completes the stay of <paramref name="obj"/> at once, as a finished timed stay would.</summary>
    public void Complete(GameObject obj)
    {
        _complete = true;
        _handler?.Invoke(obj);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_complete || other.GameObject.Tag != DetectedTag) return;
        if (_inside != other) { _inside = other; _timer = 0f; }
        _timer += Time.FixedDeltaTime;
        if (_timer >= TimeToComplete) Complete(other.GameObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == _inside) ResetStay();
    }

    protected override void OnDisable() => ResetStay();

    private void ResetStay()
    {
        _inside = null;
        _timer = 0f;
        _complete = false;
    }
}

/*
 * Calls into features that live in other folders. Each body is the working stand-in on its own;
 * the integrator points it at the real service (named in each comment) once that is merged.
 */
public static class TutorialSeams
{
    public const string MoneyGetSound = "MoneyGet";

    /// <summary>The player's transform (real: the scene's Player component), or none.</summary>
    public static Transform? FindPlayer()
    {
        if (!World.HasCurrent) return null;
        foreach (var scene in World.Current.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var found = FindTagged(root, "Player");
                if (found != null) return found.Transform;
            }
        return null;
    }

    private static GameObject? FindTagged(GameObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindTagged(c.GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Gives <paramref name="collector"/> money and writes the save file: the wallet among the
    /// collector's objects gains it and writes it into the player record. A collector without a
    /// wallet (tests) is paid into the player record directly.
    /// </summary>
    public static void GiveMoney(GameObject collector, int amount)
    {
        if (amount <= 0) return;
        var wallet = collector.GetComponentInChildren<Hoofhaven.Game.Characters.Wallet>(includeInactive: true)
            ?? collector.Transform.Root.GameObject.GetComponentInChildren<Hoofhaven.Game.Characters.Wallet>(includeInactive: true);
        if (wallet != null)
        {
            wallet.GainMoney(amount);
            wallet.Save();
            SaveManager.SaveToDisk();
            return;
        }
        var player = SaveManager.SaveData.PlayerSave;
        player.Money = (int)Math.Min((long)player.Money + amount, int.MaxValue);
        SaveManager.SaveToDisk();
    }

    /// <summary>Plays a sound at its default volume and pitch (real: the audio manager).</summary>
    /// <summary>A sound of the game's sound list by its name, through the audio manager (so mutes and the catalogue apply).</summary>
    public static void PlaySound(string sfx)
    {
        if (!World.HasCurrent) return;
        if (Enum.TryParse<Hoofhaven.Game.Settings.SFX>(sfx, out var s)) Hoofhaven.Game.Settings.AudioManager.Instance?.Play(s);
        else Hoofhaven.Engine.Diagnostics.Log.Warning($"TutorialSeams : no sound named {sfx}.");
    }
}
