namespace Blackout.Cloud.Server.Auth;

public sealed record SignInResponse(string PlayerId, string SessionToken);
