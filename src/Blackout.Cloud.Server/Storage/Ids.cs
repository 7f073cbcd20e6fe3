using System.Security.Cryptography;

namespace Blackout.Cloud.Server.Storage;

/// <summary>Random identifiers: lower-case hex of cryptographically random bytes.</summary>
internal static class Ids
{
    public static string New(int bytes = 12) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));
}
