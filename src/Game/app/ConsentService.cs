using TarnuChess.Platform.Services;

namespace TarnuChess.Game;

/// <summary>
/// Whether the player has to be offered privacy options, and the answers kept about it. The game
/// collects nothing and sends nothing, so on the desktop no consent is asked for and no options are
/// required; a build that does need them says so when it creates the service. The only thing stored
/// is what the last check concluded, so that the console can forget it and the check runs again.
/// </summary>
public sealed class ConsentService
{
    public const string CONSENT_STATE_KEY = "cnsntHaal";

    public enum ConsentState
    {
        Unknown = 0,
        NotRequired = 1,
        Required = 2,
    }

    private readonly PreferenceStore prefs;
    private readonly bool optionsRequired;

    public ConsentService(PreferenceStore prefs, bool privacyOptionsRequired = false)
    {
        this.prefs = prefs;
        optionsRequired = privacyOptionsRequired;
    }

    public ConsentState State => (ConsentState)prefs.GetInt(CONSENT_STATE_KEY, (int)ConsentState.Unknown);

    /// <summary>Options are offered only once the flow has run and found them required.</summary>
    public bool PrivacyOptionsRequired => State == ConsentState.Required;

    /// <summary>Brings the stored state up to date; nothing is shown or sent when none is required.</summary>
    public void StartFlow()
    {
        var now = optionsRequired ? ConsentState.Required : ConsentState.NotRequired;
        if (State != now) prefs.SetInt(CONSENT_STATE_KEY, (int)now);
        TGUtils.DebugLog("privacy consent: " + now);
    }

    /// <summary>Forgets the stored answers and checks again.</summary>
    public void Reset()
    {
        prefs.DeleteKey(CONSENT_STATE_KEY);
        StartFlow();
    }
}
