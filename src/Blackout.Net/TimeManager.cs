namespace Blackout.Net;

/// <summary>
/// The network tick (30 per second by default). Installed as the engine's tick driver, so each tick is one
/// fixed step: <see cref="OnPreTick"/> and <see cref="OnTick"/>, then FixedUpdate and the physics step
/// (the engine's fixed-step systems), then <see cref="OnPostTick"/>, then the network send. Every peer
/// counts its own ticks from 0; <see cref="Tick"/> is the number of the tick running or last run.
/// </summary>
public sealed class TimeManager : ITickDriver
{
    private readonly NetworkManager _manager;
    private readonly List<Action> _preTick = [];
    private readonly List<Action> _tick = [];
    private readonly List<Action> _postTick = [];
    private double _accumulator;
    private int _tickRate = 30;
    private int _sendInterval = 1;

    internal TimeManager(NetworkManager manager) => _manager = manager;

    /// <summary>Ticks per second.</summary>
    public int TickRate
    {
        get => _tickRate;
        set => _tickRate = Math.Clamp(value, 1, 240);
    }

    /// <summary>Seconds of one tick.</summary>
    public float TickDelta => 1f / _tickRate;

    /// <summary>This peer's tick number.</summary>
    public uint Tick { get; private set; }

    /// <summary>
    /// Ticks from one network send to the next (1 to 8): what the ticks between wrote waits in the outboxes and goes
    /// with the next send, so several ticks share a datagram. Poses and reconcile records go only with a send, the
    /// newest of each; owners send their inputs then, the newest with those before it.
    /// </summary>
    public int SendInterval
    {
        get => _sendInterval;
        set => _sendInterval = Math.Clamp(value, 1, 8);
    }

    /// <summary>The tick running or last run ends with a network send.</summary>
    public bool IsSendTick => Tick % (uint)_sendInterval == 0;

    /// <summary>Most ticks run in one frame after a stall; the backlog beyond is dropped.</summary>
    public int MaximumTicksPerFrame { get; set; } = 5;

    /// <summary>At the start of a tick, before <see cref="OnTick"/>.</summary>
    public event Action OnPreTick { add => _preTick.Add(value); remove => _preTick.Remove(value); }

    /// <summary>Each tick, before the physics step.</summary>
    public event Action OnTick { add => _tick.Add(value); remove => _tick.Remove(value); }

    /// <summary>Each tick, after the physics step and before the network send.</summary>
    public event Action OnPostTick { add => _postTick.Add(value); remove => _postTick.Remove(value); }

    float ITickDriver.StepSeconds => TickDelta;

    int ITickDriver.ConsumeDueSteps(double frameSeconds)
    {
        _accumulator += frameSeconds;
        var steps = (int)Math.Floor(_accumulator / TickDelta + 1e-9);
        _accumulator -= steps * (double)TickDelta;
        if (steps > MaximumTicksPerFrame)
        {
            steps = MaximumTicksPerFrame;
            _accumulator = 0;
        }
        return steps;
    }

    void ITickDriver.BeginStep()
    {
        Tick++;
        Raise(_preTick);
        Raise(_tick);
    }

    void ITickDriver.EndStep()
    {
        Raise(_postTick);
        _manager.AfterTick();
    }

    private static void Raise(List<Action> handlers)
    {
        // Handlers may subscribe or leave while running.
        for (var i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
