namespace PastelPaw.Monetization.Shell;

/// <summary>Whether the device reports any internet reachability.</summary>
public interface ISignalService
{
    /// <summary>True for carrier data or local network reachability, false for none.</summary>
    bool IsSignalExists { get; }
}
