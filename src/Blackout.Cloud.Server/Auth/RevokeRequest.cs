/*
 * JSON body with a session token, null when the client omits it.
 */
namespace Blackout.Cloud.Server.Auth;

public sealed record RevokeRequest(string? SessionToken);
