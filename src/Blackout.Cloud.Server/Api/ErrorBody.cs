namespace Blackout.Cloud.Server.Api;

/// <summary>The body of every refusal.</summary>
public sealed record ErrorBody(string Code, string Message);
