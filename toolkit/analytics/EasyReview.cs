using Hoofhaven.Core;
using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Toolkit.Ads;

namespace Hoofhaven.Toolkit.Analytics;

/// <summary>What the player chose in the review prompt.</summary>
public enum ReviewChoice { None, Rated, Later }

/// <summary>The in-app review platform: prepares a review request and runs the review flow.</summary>
public interface IReviewPlatform
{
    /// <summary>Calls back with a request, or with none and an error.</summary>
    void RequestReviewFlow(Action<object?, string?> onResult);
    /// <summary>Shows the review flow for <paramref name="request"/>; <paramref name="onEnd"/> runs once when it ends, whatever the outcome.</summary>
    void LaunchReviewFlow(object request, Action onEnd);
}

/// <summary>The words of the desktop review dialog; the game gives its own at start.</summary>
public sealed class ReviewPromptTexts
{
    public string Title = "Enjoying the game?";
    public string Body = "If you like it, a rating helps us a lot!";
    public string ThanksTitle = "Thank you!";
    public string ThanksBody = "Thanks for your rating.";

    /// <summary>This world's texts.</summary>
    public static ReviewPromptTexts Current => World.Current.State<ReviewPromptTexts>();
}

/*
 * The desktop review "platform": a small dialog asking whether the player enjoys the game. Rating
 * thanks the player (there is no store to send them to) and is remembered in the preferences
 * ("review.choice" = "rated"), after which no request is prepared again; "Not now" is remembered
 * as "later" and the prompt may come back in a later run.
 */
public sealed class LocalReviewPlatform : IReviewPlatform
{
    public const string ChoiceKey = "review.choice";

    private readonly IPreferences _preferences;
    public ServiceDialog? Dialog { get; private set; }

    public LocalReviewPlatform(IPreferences preferences) => _preferences = preferences;

    public ReviewChoice Choice => _preferences.GetString(ChoiceKey, "") switch
    {
        "rated" => ReviewChoice.Rated,
        "later" => ReviewChoice.Later,
        _ => ReviewChoice.None,
    };

    public void RequestReviewFlow(Action<object?, string?> onResult)
    {
        if (Choice == ReviewChoice.Rated) onResult(null, "already rated");
        else onResult(new object(), null);
    }

    public void LaunchReviewFlow(object request, Action onEnd)
    {
        var ended = false;
        void End()
        {
            if (ended) return;
            ended = true;
            Dialog?.Close();
            Dialog = null;
            onEnd();
        }

        var texts = ReviewPromptTexts.Current;
        Dialog = ServiceDialog.Create("ReviewDialog", texts.Title, texts.Body,
            "Rate", () =>
            {
                Remember("rated");
                Dialog?.ShowNote(texts.ThanksTitle, texts.ThanksBody, "Close", End);
            },
            "Not now", () => { Remember("later"); End(); });
        Dialog.ShowImmediately();
    }

    private void Remember(string choice)
    {
        _preferences.SetString(ChoiceKey, choice);
        _preferences.Save();
    }
}

/// <summary>Prepares the review prompt when created and shows it at most once per run of the app.</summary>
[Singleton(DontDestroyOnLoadMode.Enable, MultipleInstanceMode.Ignore, AutoCreateMode.Enable, DestroyMode.Component)]
public sealed class EasyReview : Singleton<EasyReview>
{
    private sealed class PlatformSlot { public IReviewPlatform? Platform; }

    public IReviewPlatform? ReviewManager { get; private set; }
    public object? PlayReviewInfo { get; private set; }
    public bool IsLaunchReviewAvailable { get; private set; }
    public bool IsShowing { get; private set; }

    /// <summary>The platform the next EasyReview of this world uses; the local dialog unless set before.</summary>
    public static IReviewPlatform Platform
    {
        get => World.Current.State<PlatformSlot>().Platform ??= new LocalReviewPlatform(World.Current.Preferences);
        set => World.Current.State<PlatformSlot>().Platform = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (RegisteredInstance != this) return;
        ReviewManager = Platform;
        ReviewManager.RequestReviewFlow((request, error) =>
        {
            if (error != null || request == null) return;
            PlayReviewInfo = request;
            IsLaunchReviewAvailable = true;
        });
    }

    /// <summary>Shows the prompt if one is prepared; afterwards none is, until the next run.</summary>
    public void Show()
    {
        if (!IsLaunchReviewAvailable || PlayReviewInfo == null || ReviewManager == null) return;
        var request = PlayReviewInfo;
        IsLaunchReviewAvailable = false;
        IsShowing = true;
        ReviewManager.LaunchReviewFlow(request, () =>
        {
            PlayReviewInfo = null;
            IsShowing = false;
        });
    }
}

/*
 * Asks for the review after ReviewTimer seconds of play (nothing when it is -1). Only game time
 * counts, so a pause does not; and when the game sets CanShow, only time while it holds counts and
 * the prompt comes up only then: the player is in open play, not on a title, loading screen or menu.
 */
public sealed class ReviewPopupDisplayer : Component
{
    public Func<bool>? CanShow;
    private float _seconds = -1f;
    private float _played;

    protected override void Start()
    {
        var seconds = ServiceTuning.Current.ReviewTimer();
        if (seconds == -1) return;
        _seconds = Math.Max(0, seconds);
    }

    protected override void Update()
    {
        if (_seconds < 0f) return;
        if (CanShow != null && !CanShow()) return;
        _played += Time.DeltaTime;
        if (_played < _seconds) return;
        _seconds = -1f;
        EasyReview.Instance?.Show();
    }
}
