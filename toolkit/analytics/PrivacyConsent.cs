using Hoofhaven.Engine.Scene;
using Hoofhaven.Engine.Storage;
using Hoofhaven.Toolkit.Ads;


namespace Hoofhaven.Toolkit.Analytics;

/*
 * The publisher SDK's privacy consent as the desktop build asks for it. No consent is needed unless the
 * preference "privacy.consent" says "required"; then the SDK asks once with a dialog and keeps the
 * answer in the preferences ("privacy.consentAnswer" = "accepted" or "declined").
 */
public sealed class PrivacyConsent
{
    public const string ModeKey = "privacy.consent";
    public const string AnswerKey = "privacy.consentAnswer";
    public const string Required = "required";
    public const string Accepted = "accepted";
    public const string Declined = "declined";

    private readonly IPreferences _preferences;
    private ServiceDialog? _dialog;

    public PrivacyConsent(IPreferences preferences) => _preferences = preferences;

    /// <summary>Raised with whether the player accepted, when the player answers.</summary>
    public event Action<bool>? ConsentResult;

    public bool IsConsentRequired => string.Equals(_preferences.GetString(ModeKey, ""), Required, StringComparison.OrdinalIgnoreCase);

    public bool HasAnswer => _preferences.GetString(AnswerKey, "") is Accepted or Declined;

    /// <summary>Consent is settled: not needed, or answered.</summary>
    public bool IsDecided => !IsConsentRequired || HasAnswer;

    /// <summary>Analytics may collect: consent is not needed, or the player accepted.</summary>
    public bool StoredConsent => !IsConsentRequired || _preferences.GetString(AnswerKey, "") == Accepted;

    public ServiceDialog? Dialog => _dialog;

    /// <summary>Asks the player when consent is required and not answered yet; does nothing otherwise.</summary>
    public void RequestIfNeeded()
    {
        if (IsDecided || _dialog != null) return;
        _dialog = ServiceDialog.Create("ConsentDialog", "Your privacy",
            "May Hoofhaven record anonymous play statistics to help us improve the game? You can change your mind in the settings.",
            "Accept", () => Answer(true), "Decline", () => Answer(false));
        _dialog.ShowImmediately();
    }

    /// <summary>Keeps the player's answer and tells the listeners.</summary>
    public void Answer(bool accepted)
    {
        _preferences.SetString(AnswerKey, accepted ? Accepted : Declined);
        _preferences.Save();
        if (_dialog != null) { _dialog.Close(); _dialog = null; }
        ConsentResult?.Invoke(accepted);
    }
}

/// <summary>The publisher SDK as the game reaches it: one per world.</summary>
public static class PublisherSdk
{
    private sealed class Slots
    {
        public PrivacyConsent? Consent;
    }

    public static PrivacyConsent Consent => World.Current.State<Slots>().Consent ??= new PrivacyConsent(World.Current.Preferences);
}

/// <summary>Base of components that hear the publisher SDK's callbacks while enabled.</summary>
public abstract class ConsentCallbacks : Component
{
    protected override void OnEnable() => PublisherSdk.Consent.ConsentResult += OnConsentResult;
    protected override void OnDisable() => PublisherSdk.Consent.ConsentResult -= OnConsentResult;

    /// <summary>The player answered the consent question.</summary>
    protected virtual void OnConsentResult(bool accepted) { }
}
