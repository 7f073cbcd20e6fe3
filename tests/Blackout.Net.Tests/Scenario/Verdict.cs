/*
 * Tells the client whether TestAuthenticator accepted its password.
 */
namespace Blackout.Net.Tests.Scenario;

public readonly record struct Verdict(bool Passed);
