namespace Blackout.Net.Tests.Scenario;

/// <summary>A broadcast that needs an admitted sender.</summary>
public readonly record struct Chat(string? Text);
