using System.Globalization;
using System.Numerics;
using Blackout.Cloud.Economy;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Data;
using Blackout.Game.Localization;

namespace Blackout.Game.Lobby;

/// <summary>
/// One skin card of the shop: a turning model, the skin's name and an action caption coloured by
/// ownership and, for a skin not owned, by whether the balance covers its price.
/// </summary>
public sealed class CharacterUI : Behaviour
{
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Red = new(1, 0, 0, 1);

    private int _price;
    private string _name = "";
    private PlayerBalance? _balance;

    public Label? NameText { get; set; }

    public Label? ActionText { get; set; }

    public Button? ActionButton { get; set; }

    /// <summary>The currency icon, shown with a price.</summary>
    public GameObject? MoneyImage { get; set; }

    /// <summary>The model goes under it; it turns by <see cref="RotationVector"/> every physics step.</summary>
    public Transform? ModelHolder { get; set; }

    /// <summary>Euler degrees per physics step.</summary>
    public Vector3 RotationVector { get; set; }

    /// <summary>[0] the chosen skin's caption, [1] an owned skin's, [2] the prefix of the price.</summary>
    public List<string> russianButtonText { get; set; } = [];

    public List<string> englishButtonText { get; set; } = [];

    /// <summary>The skin's catalogue name; empty before <see cref="Initialize"/>.</summary>
    public string CharacterName => _name;

    public int Price => _price;

    protected override void Awake()
    {
        ActionButton?.OnClick.AddListener(Action);
        PlayerEconomy.OnDataRefreshed += UpdateUI;
    }

    protected override void OnDestroy() => PlayerEconomy.OnDataRefreshed -= UpdateUI;

    protected override void FixedUpdate()
    {
        if (ModelHolder is not null) ModelHolder.LocalRotation *= MathUtil.FromEulerDegrees(RotationVector);
    }

    /// <summary>Sets the card up for one skin and builds its model.</summary>
    public void Initialize(string name, int price, Template model)
    {
        _name = name;
        _price = price;
        if (ModelHolder is not null) model.Instantiate(ModelHolder);
        UpdateUI();
    }

    /// <summary>Redraws the caption; for a skin not owned it reads the balance to colour the button.</summary>
    public void UpdateUI()
    {
        if (NameText is not null) NameText.Text = _name;
        var texts = LocalizationUI.Pick(russianButtonText, englishButtonText);
        var window = CharacterWindowUI.Instance;
        if (window is not null && window.CharacterIsPurchased(_name))
        {
            if (ActionButton is not null)
            {
                ActionButton.Interactable = true;
                ActionButton.Color = Green;
            }
            MoneyImage?.SetActive(false);
            if (ActionText is not null) ActionText.Text = window.SelectedCharacterName == _name ? texts[0] : texts[1];
            return;
        }

        if (ActionButton is not null) ActionButton.Interactable = true;
        MoneyImage?.SetActive(true);
        if (ActionText is not null) ActionText.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", texts[2], _price);
        _ = ColourByBalance();
    }

    private async Task ColourByBalance()
    {
        if (await CharacterWindowUI.ReadBalance() is not { } balance || !this.IsAlive()) return;
        _balance = balance;
        if (ActionButton.IsAlive() && ActionButton.TargetGraphic is { } target)
            target.Color = _balance.Balance < _price ? Red : Green;
    }

    private void Action()
    {
        if (string.IsNullOrEmpty(_name)) return;
        CharacterWindowUI.Instance?.CharacterAction(_name);
    }
}
