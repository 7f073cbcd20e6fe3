using Blackout.Net.Prediction;

namespace Blackout.Net.Tests.Scenario;

/// <summary>Replicated input that does nothing but let the server log which ticks it ran, and with what.</summary>
public sealed class InputProbe : NetworkBehaviour
{
    private readonly Replicate<MoveInput> _input = new();

    /// <summary>This peer sends input each tick for the probes it owns (or believes it owns).</summary>
    public static bool Sending { get; set; }

    /// <summary>What this peer's input carries.</summary>
    public static float X { get; set; } = 1f;

    /// <summary>Server: the inputs run, in order.</summary>
    public List<(uint Tick, float X)> Runs { get; } = [];

    /// <summary>Server: ticks run with the default input, no input of the owner's being there (X of each).</summary>
    public List<float> Gaps { get; } = [];

    public int BufferedCount => _input.BufferedCount;

    public int MaximumBuffered => _input.MaximumBuffered;

    public uint LastRunTick => _input.LastRunTick;

    protected override void RegisterNetworked(NetworkRegistry r) => r.Replicate(_input, (input, asServer, _) =>
    {
        if (!asServer) return;
        if (input.GetTick() == 0) Gaps.Add(input.X);
        else Runs.Add((input.GetTick(), input.X));
    });

    protected override void Awake() => NetworkManager.Instance!.TimeManager.OnTick += OnTick;

    protected override void OnDestroy()
    {
        if (NetworkManager.Instance is { } m) m.TimeManager.OnTick -= OnTick;
    }

    private void OnTick()
    {
        if (Sending && IsOwner) _input.Invoke(new MoveInput(X, 0), asServer: false);
        if (IsServer) _input.Invoke(default, asServer: true);
    }
}
