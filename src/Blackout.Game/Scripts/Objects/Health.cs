using Blackout.Game.SDK.Analytics;
using Blackout.Net;
using Blackout.Net.Sync;

namespace Blackout.Game.Objects;

/// <summary>
/// Hit points of a player or bot. Only the server changes them; the change callback turns every
/// change into damage, death and return-to-life events on each peer (twice on the host for damage,
/// once for death and restore, because the first run already flips <see cref="IsDead"/>).
/// </summary>
public sealed class Health : NetworkBehaviour
{
    // A hit never lifts the value above this, whatever the maximum.
    private const float DamageCeiling = 100f;

    private float _maxHealth = 100f;
    private float _startHealth;
    private readonly SyncVar<float> _currentHealth = new();

    /// <summary>The value <see cref="Restore"/> sets, 1 to 1000.</summary>
    public float MaxHealth
    {
        get => _maxHealth;
        set
        {
            _maxHealth = Math.Clamp(value, 1f, 1000f);
            if (_startHealth > _maxHealth) StartHealth = _maxHealth;
        }
    }

    /// <summary>The value every peer starts with (the template's value), never above <see cref="MaxHealth"/>; set it while building the template.</summary>
    public float StartHealth
    {
        get => _startHealth;
        set
        {
            _startHealth = Math.Min(value, _maxHealth);
            // Before registration this is the start value every peer agrees on.
            _currentHealth.Value = _startHealth;
        }
    }

    /// <summary>The current health.</summary>
    public float CurrentHealth => _currentHealth.Value;

    /// <summary>True from the death until the return to life, on this peer.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Damage taken; the argument is the change, a negative number.</summary>
    public event Action<float>? OnDamage;

    /// <summary>The health reached 0.</summary>
    public event Action? OnDead;

    /// <summary>The health rose above 0 after a death.</summary>
    public event Action? OnRestored;

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry) => registry.SyncVar(_currentHealth, On_HealthChange);

    /// <summary>Lowers the health by <paramref name="amount"/>, kept within 0 to 100; nothing while dead. Server-only.</summary>
    public void Damage(float amount)
    {
        if (!RequireServer()) return;
        if (IsDead) return;
        _currentHealth.Value = Math.Clamp(_currentHealth.Value - amount, 0f, DamageCeiling);
    }

    /// <summary>Puts the health back to <see cref="MaxHealth"/>. Server-only.</summary>
    public void Restore()
    {
        if (!RequireServer()) return;
        _currentHealth.Value = _maxHealth;
    }

    /// <summary>Red at 0 to green at full, along the square of the fraction.</summary>
    public Blackout.Engine.Rendering.Color GetHealthBarColor(float value)
    {
        var fraction = value / _maxHealth;
        var t = MathF.Min(1f, fraction * fraction);
        return new Blackout.Engine.Rendering.Color(1f - t, t, 0f, 1f);
    }

    private void On_HealthChange(float previous, float next, bool asServer)
    {
        if (next < previous) OnDamage?.Invoke(next - previous);
        if (next <= 0f)
        {
            if (IsDead) return;
            IsDead = true;
            AnalyticsEventManager.OnEvent("Enter the jail", "Jailed", "1");
            OnDead?.Invoke();
        }
        else if (IsDead)
        {
            IsDead = false;
            OnRestored?.Invoke();
        }
    }
}
