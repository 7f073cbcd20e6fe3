using Blackout.Cloud.Core;

namespace Blackout.Cloud.Relay;

/// <summary>A refused or failed relay call; <see cref="CloudServiceException.Code"/> carries the service's reason, e.g. "join_code_not_found".</summary>
public sealed class RelayServiceException(CloudServiceException inner)
    : CloudServiceException(inner.Status, inner.Code, inner.Message, inner);
