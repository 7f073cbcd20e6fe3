namespace Blackout.Engine.UI;

/// <summary>The faces <see cref="Sprites.Emoji"/> draws.</summary>
public enum EmojiFace
{
    /// <summary>A smile.</summary>
    Happy,

    /// <summary>A frown.</summary>
    Sad,

    /// <summary>Frowning brows and a flat mouth.</summary>
    Angry,

    /// <summary>Round eyes and an open mouth.</summary>
    Scared,

    /// <summary>Closed eyes and a wide open grin.</summary>
    Laughing,
}
