namespace Blackout.Cloud.Server.Auth;

/// <summary><c>accessToken</c> is the bearer of every other route for <c>expiresIn</c> seconds; <c>sessionToken</c> only signs in again.</summary>
public sealed record SignInResponse(string PlayerId, string SessionToken, string AccessToken, int ExpiresIn);
