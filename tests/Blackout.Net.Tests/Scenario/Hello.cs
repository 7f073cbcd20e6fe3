/*
 * Carries a client's password to TestAuthenticator, which compares it on the server.
 */
namespace Blackout.Net.Tests.Scenario;

public readonly record struct Hello(string? Password);
