/*
 * JSON body for signing in, where either value may be absent.
 */
namespace Blackout.Cloud.Server.Auth;

public sealed record SignInRequest(string? Profile, string? SessionToken);
