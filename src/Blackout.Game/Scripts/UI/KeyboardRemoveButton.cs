using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.UI;

/// <summary>The on-screen keyboard's remove key: drops the target label's last character.</summary>
public sealed class KeyboardRemoveButton : Behaviour
{
    private Button? _button;

    /// <summary>The label the keyboard writes into. Set before Awake.</summary>
    public Label? InputText { get; set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(RemoveLetter);
    }

    /// <summary>Removes the last character; nothing on an empty text.</summary>
    public void RemoveLetter()
    {
        if (InputText is { Text.Length: > 0 } label) label.Text = label.Text[..^1];
    }
}
