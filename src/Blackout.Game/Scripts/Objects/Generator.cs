using Blackout.Net;
using Blackout.Net.Sync;

namespace Blackout.Game.Objects;

/// <summary>A generator of the map: the match's objective. Repaired is final for the life of the object.</summary>
public sealed class Generator : NetworkBehaviour
{
    private readonly SyncVar<bool> _isRepaired = new();

    /// <summary>Every generator, in creation order; outlives scenes, each generator leaves when destroyed.</summary>
    public static List<Generator> Generators { get; } = [];

    /// <summary>A generator was repaired; raised on every peer where the change arrives (twice on the host).</summary>
    public static event Action<Generator>? OnRepaired;

    /// <summary>This peer's copy of the repaired state.</summary>
    public bool IsRepaired => _isRepaired.Value;

    /// <inheritdoc />
    protected override void Awake() => Generators.Add(this);

    /// <inheritdoc />
    protected override void OnDestroy() => Generators.Remove(this);

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry) => registry.SyncVar(_isRepaired, On_RepairedChange);

    /// <summary>Marks the generator repaired. Server-only.</summary>
    internal void CompleteRepair()
    {
        if (!RequireServer()) return;
        _isRepaired.Value = true;
    }

    private void On_RepairedChange(bool previous, bool next, bool asServer)
    {
        if (!next) return;
        OnRepaired?.Invoke(this);
    }
}
