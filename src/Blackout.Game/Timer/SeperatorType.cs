namespace Blackout.Game.Timer;

/// <summary>Separators a time text could use; the widget always writes colons.</summary>
public enum SeperatorType
{
    Colon,
    Bullet,
    Slash,
}
