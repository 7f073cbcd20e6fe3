using Blackout.Game.Input;

namespace Blackout.Game.Objects.Player;

/// <summary>A drag area like <see cref="UI.TouchField"/> for a player object's own canvas; nothing binds or reads it.</summary>
public sealed class PlayerTouchField : DragField;
