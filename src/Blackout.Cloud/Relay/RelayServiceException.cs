using Blackout.Cloud.Core;

namespace Blackout.Cloud.Relay;

public sealed class RelayServiceException(CloudServiceException inner)
    : CloudServiceException(inner.Status, inner.Code, inner.Message, inner);
