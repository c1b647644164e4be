namespace Pyramid.Engine.Platform;

/// <summary>
/// The player's answer to the personalised-ads question (a world service). It sits here, apart from
/// the ad service, because the kit's settings panel shows it and the kit sees only the engine.
/// </summary>
public interface IAdConsent
{
    /// <summary>Whether the player has answered the consent question (on any run before).</summary>
    bool HasConsentAnswer();

    /// <summary>The recorded answer, or null when none is; no answer counts as a refusal for what is shown.</summary>
    bool? ConsentAnswer { get; }

    /// <summary>Records the answer durably; ads shown after a refusal are not personalised.</summary>
    void SetConsent(bool consent);
}
