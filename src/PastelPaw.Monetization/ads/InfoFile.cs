namespace PastelPaw.Monetization.Ads;

/// <summary>The priority file: the adapters' priority keys, highest priority first. A network not listed is off.</summary>
public class InfoFile
{
    public List<string>? ads_priority;
}
