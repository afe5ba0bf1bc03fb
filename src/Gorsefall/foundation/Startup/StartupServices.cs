using Gorsefall.Engine.Storage;

namespace CustomUtility;

/// <summary>The consent questions asked before any tracking service starts.</summary>
public interface IConsentFlow
{
    /// <summary>Runs the consent steps; <paramref name="onFlowFinished"/> runs once on the main thread.</summary>
    void StartFlow(Action onFlowFinished);

    /// <summary>The stored answer: the integer preference "cons" above 0.</summary>
    bool GdprConsent { get; }
}

/// <summary>
/// Local consent: nothing is shown at start on this platform; the stored answer is read from the preferences.
/// </summary>
public sealed class LocalConsentFlow : IConsentFlow
{
    public const string ConsentKey = "cons";

    public void StartFlow(Action onFlowFinished)
    {
        Log.Debug("Consent flow finished");
        onFlowFinished();
    }

    public bool GdprConsent => Preferences.GetInt(ConsentKey, 0) > 0;
}
