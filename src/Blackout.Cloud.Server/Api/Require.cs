/*
 * Each check returns the value it accepted, so a caller can validate and assign in one expression,
 * and the first failure throws a ServiceException that ends the caller's work.
 */
namespace Blackout.Cloud.Server.Api;

/// <summary>Input checks that refuse with a 400 and a message naming the field.</summary>
internal static class Require
{
    public static T Present<T>(T? value, string field) where T : class =>
        value ?? throw ServiceException.BadRequest($"'{field}' is required.");

    /// <summary>
    /// Unwraps the nullable, so a default such as 0 counts as present and only null is refused.
    /// </summary>
    public static T Present<T>(T? value, string field) where T : struct =>
        value ?? throw ServiceException.BadRequest($"'{field}' is required.");

    public static string Text(string? value, string field, int maxLength, bool allowEmpty = false)
    {
        if (value is null)
            throw ServiceException.BadRequest($"'{field}' is required.");
        // Trim serves this test alone: the returned text keeps its outer spaces, and they count
        // towards maxLength.
        if (!allowEmpty && value.Trim().Length == 0)
            throw ServiceException.BadRequest($"'{field}' must not be empty.");
        if (value.Length > maxLength)
            throw ServiceException.BadRequest($"'{field}' is longer than {maxLength} characters.");
        return value;
    }

    public static int InRange(int value, string field, int min, int max)
    {
        // Both ends are allowed: with 1 to 10, 10 passes and 11 is refused.
        if (value < min || value > max)
            throw ServiceException.BadRequest($"'{field}' must be between {min} and {max}.");
        return value;
    }

    public static string Id(string? value, string field)
    {
        if (string.IsNullOrEmpty(value) || value.Length > 64)
            throw ServiceException.BadRequest($"'{field}' is not a valid id.");
        return value;
    }
}
