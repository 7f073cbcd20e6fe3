using Blackout.Game.Input;

namespace Blackout.Game.UI;

/// <summary>The HUD's look area, the one the input installer binds and the player's look reads.</summary>
public sealed class TouchField : DragField;
