using Blackout.Cloud.Core;

namespace Blackout.Cloud.Economy;

/// <summary>A refused or failed economy call; <see cref="CloudServiceException.Code"/> is e.g. "insufficient_balance" or "already_owned".</summary>
public sealed class EconomyException(CloudServiceException inner)
    : CloudServiceException(inner.Status, inner.Code, inner.Message, inner);
