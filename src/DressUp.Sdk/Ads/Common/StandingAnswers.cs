namespace DressUp.Sdk.Ads.Common;

/// <summary>
/// Answers of a network's stand-in drawn per request and per format, consulted when no single answer is queued:
/// a whole world of fill rates, latencies and faults that the settings' one set of chances per network cannot
/// describe. Called on the thread the request is made on.
/// </summary>
public interface IStandingAnswers
{
    /// <summary>How the next load of <paramref name="format"/> ends; null leaves it to the settings' chances.</summary>
    ScriptedLoad? NextLoad(SdkAdFormat format);

    /// <summary>How the next showing of <paramref name="format"/> ends; null leaves it to the player.</summary>
    ScriptedShow? NextShow(SdkAdFormat format);
}
