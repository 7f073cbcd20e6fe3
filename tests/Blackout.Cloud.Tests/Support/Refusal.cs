using System.Net.Http.Json;

namespace Blackout.Cloud.Tests.Support;

/// <summary>The body of a refused request.</summary>
public sealed record Refusal(string Code, string Message)
{
    /// <summary>The refusal code a response carries.</summary>
    public static async Task<string> CodeAsync(HttpResponseMessage response) => (await response.Content.ReadFromJsonAsync<Refusal>())!.Code;
}
