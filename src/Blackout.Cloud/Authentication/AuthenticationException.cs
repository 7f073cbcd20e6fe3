using Blackout.Cloud.Core;

namespace Blackout.Cloud.Authentication;

public sealed class AuthenticationException(int status, string code, string message, Exception? inner = null)
    : CloudServiceException(status, code, message, inner);
