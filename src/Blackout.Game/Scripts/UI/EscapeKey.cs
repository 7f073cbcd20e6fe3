using Blackout.Engine;
using Blackout.Engine.Input;

namespace Blackout.Game.UI;

/// <summary>
/// The Escape key of a screen: closes the top-most open panel, or, when none is open, does what the
/// screen asks (a match opens its settings; the menu does nothing, so Escape never quits the game).
/// </summary>
public sealed class EscapeKey : Behaviour
{
    private readonly List<(Func<bool> IsOpen, Action Close)> _panels = [];

    /// <summary>Run when Escape finds no open panel; nothing by default.</summary>
    public Action? WhenNoneOpen { get; set; }

    /// <summary>Adds a panel below the ones added before (add the top-most first).</summary>
    public EscapeKey Add(Func<bool> isOpen, Action close)
    {
        _panels.Add((isOpen, close));
        return this;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Blackout.Engine.Input.Input.GetKeyDown(KeyCode.Escape)) Press();
    }

    /// <summary>What one press of Escape does.</summary>
    public void Press()
    {
        foreach (var (isOpen, close) in _panels)
        {
            if (!isOpen()) continue;
            close();
            return;
        }
        WhenNoneOpen?.Invoke();
    }
}
