using Xunit.Sdk;

namespace Blackout.TestHarness;

/// <summary>
/// Watches the debug log for a test: an error line that the test did not declare with
/// <see cref="Expect(string[])"/> or <see cref="Expect(Func{string, bool})"/> fails it at <see cref="Check"/>.
/// The engine catches a handler's exception and logs it, so without this a broken handler passes.
/// </summary>
public sealed class LoggedErrors : IDisposable
{
    private readonly List<Func<string, bool>> _expected = [];
    private bool _disposed;

    /// <summary>Starts watching, with a capture of its own attached to the log.</summary>
    public LoggedErrors() => Log = new LogCapture();

    /// <summary>Everything logged since the watch started.</summary>
    public LogCapture Log { get; }

    /// <summary>Allows every error line containing one of <paramref name="fragments"/> (ordinal).</summary>
    public void Expect(params string[] fragments)
    {
        foreach (var fragment in fragments) Expect(line => line.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Allows every error line that <paramref name="match"/> accepts.</summary>
    public void Expect(Func<string, bool> match)
    {
        lock (_expected) _expected.Add(match);
    }

    /// <summary>Error lines no expectation allows, in the order logged.</summary>
    public string[] Unexpected()
    {
        Func<string, bool>[] expected;
        lock (_expected) expected = [.. _expected];
        return [.. Log.Messages(LogLevel.Error).Where(line => !expected.Any(match => match(line)))];
    }

    /// <summary>Fails the test when an error line was logged that no expectation allows.</summary>
    /// <exception cref="XunitException">Such a line was logged.</exception>
    public void Check()
    {
        if (Unexpected() is not [_, ..] lines) return;
        throw new XunitException($"{lines.Length} error(s) logged that the test did not expect:\n" + string.Join("\n---\n", lines));
    }

    /// <summary>Detaches the capture, then <see cref="Check"/>s: call it once the engine under test is disposed, so its last errors count.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Dispose();
        Check();
    }
}
