using Blackout.Engine;

namespace Blackout.Game.Data;

/// <summary>The player's virtual currency, found in the loaded scenes through <see cref="Instance"/>.</summary>
public sealed class PlayerEconomy : Behaviour
{
    private static PlayerEconomy? _instance;

    /// <summary>The economy of this run, found in the loaded scenes on first use; none when none exists.</summary>
    public static PlayerEconomy? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindFirstObjectByType<PlayerEconomy>();
            return _instance;
        }
    }

    /// <summary>The balance as this device last knew it.</summary>
    public long Balance { get; private set; }

    /// <summary>Adds <paramref name="amount"/> to the player's game currency.</summary>
    public Task IncrementBalance(int amount)
    {
        Balance += amount;
        return Task.CompletedTask;
    }
}
