/*
 * Checks that one voice controller subscribes to the lobby's events and that a duplicate removes
 * itself. All three objects exist before the first step, which is when the hooks are expected to
 * be in place.
 */
using Blackout.TestHarness;
using System.Reflection;
using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Game.Network;

namespace Blackout.Game.Tests.Installers;

public sealed class VoiceChatControllerTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }

    /// <summary>
    /// A field-like event keeps its delegate in a private field of the same name, which reflection
    /// reads here. The field is null without subscribers, which becomes an empty array.
    /// </summary>
    private static Delegate[] Handlers(LobbyManager lobby, string eventName) =>
        (typeof(LobbyManager).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(lobby) as Delegate)?.GetInvocationList() ?? [];

    // Before its first frame the controller hooks the lobby's join and leave, once, and a second
    // controller removes its whole object without hooking anything.
    [Fact]
    public void The_controller_hooks_the_lobby_join_and_leave_once()
    {
        var lobby = new GameObject("Lobby").AddComponent<LobbyManager>();
        var voice = new GameObject("Voice").AddComponent<VoiceChatController>();
        var second = new GameObject("Voice 2").AddComponent<VoiceChatController>();
        _runtime.Step(0f);

        Assert.Same(voice, VoiceChatController.Instance);
        Assert.False(second.GameObject.IsAlive());
        // Filtering by target type lets other listeners exist; Single fails on a missing hook as
        // well as on a double one.
        foreach (var name in new[] { nameof(LobbyManager.OnJoinedLobby), nameof(LobbyManager.OnLeftLobby) })
            Assert.Same(voice, Assert.Single(Handlers(lobby, name), h => h.Target is VoiceChatController).Target);
    }
}
