using System.Security.Cryptography;

namespace Blackout.Cloud.Server.Relay;

/// <summary>Six characters from an alphabet without look-alikes (no 0/O, 1/I/L): 31^6, about 8.9 * 10^8 codes.</summary>
internal static class JoinCodes
{
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int Length = 6;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    public static string Normalize(string code) => code.Trim().ToUpperInvariant();
}
