namespace Blackout.Game.UI;

/// <summary>One row of the daily reward table; a new row is a currency reward of 0.</summary>
public sealed class DailyReward
{
    public enum RewardType
    {
        /// <summary>Adds <see cref="Amount"/> to the currency balance.</summary>
        Currency = 0,

        /// <summary>Grants one random skin of the catalogue; <see cref="Amount"/> is only shown.</summary>
        Skin = 1,
    }

    public RewardType Type { get; set; }

    public int Amount { get; set; }
}
