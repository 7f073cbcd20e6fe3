namespace Blackout.Cloud.Core;

/// <summary>A failure of a cloud call: a refusal of the service (<see cref="Status"/> and <see cref="Code"/> from its answer) or a failure to reach it (status 0, code "network").</summary>
public class CloudServiceException(int status, string code, string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>HTTP status of the refusal; 0 when the service could not be reached.</summary>
    public int Status { get; } = status;

    /// <summary>The service's machine-readable code, e.g. "lobby_full"; "network" when unreachable.</summary>
    public string Code { get; } = code;
}
