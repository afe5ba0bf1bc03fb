namespace Gorsefall.Engine.Services.Ads;

/// <summary>The two kinds of full-screen ads.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>What the ad network reports of one ad: its unit, format, the network that filled it and its revenue.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>The reward a rewarded ad granted.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>
/// The outcome a scripted ad network gives every request, so each branch can be run without a person and
/// without waiting: the ad is watched to the end, closed early, fails to display, fails every load, or never
/// answers a load.
/// </summary>
public enum ScriptedAdOutcome
{
    Watched,
    Cancelled,
    FailsToDisplay,
    NotAvailable,
    NeverLoads,
}

public static class ScriptedAdOutcomes
{
    /// <summary>The command-line names: watched, cancelled, fails-to-display, not-available, never-loads.</summary>
    public static readonly IReadOnlyDictionary<string, ScriptedAdOutcome> ByName = new Dictionary<string, ScriptedAdOutcome>
    {
        ["watched"] = ScriptedAdOutcome.Watched,
        ["cancelled"] = ScriptedAdOutcome.Cancelled,
        ["fails-to-display"] = ScriptedAdOutcome.FailsToDisplay,
        ["not-available"] = ScriptedAdOutcome.NotAvailable,
        ["never-loads"] = ScriptedAdOutcome.NeverLoads,
    };
}
