using Blackout.Cloud.Core;

namespace Blackout.Cloud.Authentication;

/// <summary>A failed sign-in or identity call; <see cref="CloudServiceException.Code"/> carries the service's reason.</summary>
public sealed class AuthenticationException(int status, string code, string message, Exception? inner = null)
    : CloudServiceException(status, code, message, inner);
