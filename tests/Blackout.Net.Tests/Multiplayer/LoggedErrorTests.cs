/*
 * Checks that disposing a PeerHost throws an xUnit exception when the peer logged an undeclared
 * error. The theory logs lines directly through Debug.LogError, while the fact gets its error from
 * a component whose Update throws during Step. The verdict comes only from Dispose.
 */
using Blackout.TestHarness;
using Xunit.Sdk;

namespace Blackout.Net.Tests.Multiplayer;

// A peer that logs an error fails the test when it stops, unless the test declared that error: a
// behaviour's exception, which the engine catches and logs, counts like any logged error.
public sealed class LoggedErrorTests
{
    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update broke");
    }

    /// <summary>
    /// One undeclared line among several is enough to fail, and a declaration may be just part of a
    /// line: "Reward refused" covers "Reward refused: 503".
    /// </summary>
    public static TheoryData<string[], string[], bool> Cases => new()
    {
        { [], [], false },
        { ["relay refused"], [], true },
        { ["relay refused"], ["relay refused"], false },
        { ["relay refused", "save failed"], ["relay refused"], true },
        { ["Reward refused: 503"], ["Reward refused"], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stopping_peer_fails_on_an_error_the_test_did_not_declare(string[] logged, string[] declared, bool fails)
    {
        var peer = new PeerHost("peer", typeof(LoggedErrorTests).Assembly);
        peer.ExpectErrors(declared);
        peer.Run(() =>
        {
            foreach (var line in logged) Debug.LogError(line);
        });

        var failure = Record.Exception(peer.Dispose);

        Assert.Equal(fails, failure is XunitException);
        // Except compares whole strings, so a failing row must declare complete lines; the fourth
        // row leaves "save failed".
        if (fails) Assert.Contains(logged.Except(declared).First(), failure!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_behaviour_exception_the_engine_logged_fails_the_peer_and_can_be_declared()
    {
        // Leaving this block disposes the peer, so an exception there fails the test without an
        // assert.
        using (var declared = new PeerHost("declared", typeof(LoggedErrorTests).Assembly))
        {
            declared.ExpectErrors("update broke");
            declared.Run(static () => { new GameObject("broken").AddComponent<Throws>(); });
            declared.Step(1f / 60f);
        }

        var undeclared = new PeerHost("undeclared", typeof(LoggedErrorTests).Assembly);
        undeclared.Run(static () => { new GameObject("broken").AddComponent<Throws>(); });
        // Without this frame Update would not run and nothing would be logged.
        undeclared.Step(1f / 60f);
        var failure = Assert.IsAssignableFrom<XunitException>(Record.Exception(undeclared.Dispose));
        Assert.Contains("InvalidOperationException: update broke", failure.Message, StringComparison.Ordinal);
    }
}
