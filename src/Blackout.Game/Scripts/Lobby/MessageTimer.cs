using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.Lobby;

/// <summary>A short line of a menu window: switched on by <see cref="Show"/>, off again after its seconds.</summary>
internal sealed class MessageTimer(float seconds)
{
    private float _left;

    /// <summary>Switches the label on, with <paramref name="text"/> when given, and starts its time again.</summary>
    public void Show(Label? label, string? text = null)
    {
        if (!label.IsAlive()) return;
        if (text is not null) label.Text = text;
        label.GameObject.SetActive(true);
        _left = seconds;
    }

    /// <summary>Counts the shown line down by a frame's <paramref name="delta"/>; switches it off at the end.</summary>
    public void Tick(Label? label, float delta)
    {
        if (_left <= 0) return;
        _left -= delta;
        if (_left <= 0 && label.IsAlive()) label.GameObject.SetActive(false);
    }
}
