namespace PastelPaw.Monetization.Shell;

/// <summary>The maker's publisher accounts in the stores.</summary>
public enum AccountId
{
    AccountA = 0,
    AccountB = 1,
    AccountC = 2,
    AccountD = 3,
    AccountE = 4,
}
