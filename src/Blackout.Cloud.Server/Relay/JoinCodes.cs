using System.Security.Cryptography;

namespace Blackout.Cloud.Server.Relay;

/// <summary>
/// Nine characters from an alphabet without look-alikes (no 0/O, 1/I/L): 31^9, about 2.6 * 10^13 codes (44.6 bits),
/// so that guessing a live one, at the guess limit, takes longer than any match lasts.
/// </summary>
internal static class JoinCodes
{
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int Length = 9;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>Upper case without the spaces or dashes a player may type between groups.</summary>
    public static string Normalize(string code) =>
        string.Concat(code.Where(c => c is not (' ' or '-'))).ToUpperInvariant();

    /// <summary>Whether a normalized code could be one this relay made; anything else cannot hit and is no guess.</summary>
    public static bool IsWellFormed(string code) =>
        code.Length == Length && code.All(c => Alphabet.Contains(c, StringComparison.Ordinal));
}
