namespace Blackout.Cloud.Lobbies;

public sealed record QueryOrder(bool Asc, QueryOrder.FieldOptions Field)
{
    public enum FieldOptions
    {
        AvailableSlots,
        MaxPlayers,
        Name,
        Created,
    }
}
