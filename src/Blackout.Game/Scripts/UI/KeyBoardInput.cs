using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.UI;

/// <summary>A key of the on-screen keyboard: appends its caption to the target label, without a limit.</summary>
public sealed class KeyBoardInput : Behaviour
{
    private Button? _button;
    private string _letter = "";

    /// <summary>The label the keyboard writes into. Set before Awake.</summary>
    public Label? InputText { get; set; }

    /// <summary>The key's caption, taken when created.</summary>
    public string Letter => _letter;

    /// <inheritdoc />
    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _letter = GetComponentInChildren<Label>()?.Text ?? "";
        _button?.OnClick.AddListener(AddLetter);
    }

    /// <summary>Appends the key's caption.</summary>
    public void AddLetter()
    {
        if (InputText is not null) InputText.Text += _letter;
    }
}
