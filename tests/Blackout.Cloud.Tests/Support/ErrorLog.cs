using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Blackout.Cloud.Tests.Support;

/// <summary>Keeps every error the host logs (ASP.NET Core's and LiteNetLib's), so a test can say none happened.</summary>
public sealed class ErrorLog : ILoggerProvider, ILogger, LiteNetLib.INetLogger
{
    private readonly ConcurrentQueue<string> _errors = new();

    public IReadOnlyCollection<string> Errors => _errors;

    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel))
            _errors.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }

    public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args)
    {
        // The library says so, at error level, for every datagram it cannot parse and drops: that is garbage, not a fault.
        if (level == LiteNetLib.NetLogLevel.Error && !str.Contains("bad!", StringComparison.Ordinal))
            _errors.Enqueue("LiteNetLib: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args));
    }

    public void Dispose()
    {
    }
}
