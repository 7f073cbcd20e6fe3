namespace Blackout.Cloud.Server.Auth;

public sealed record TicketRequest(string? Audience);

public sealed record TicketView(string Ticket, int ExpiresIn);

/// <summary>The tickets' public key: SubjectPublicKeyInfo (DER), base64.</summary>
public sealed record TicketKeyView(string PublicKey);
