using DressUp.Engine;

namespace PastelPaw.Monetization.Shell;

/// <summary>The host on which services start routines that run across frames; it has no behaviour of its own.</summary>
public class GlobalCoroutinePlayer : Behaviour
{
}
