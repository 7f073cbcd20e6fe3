using System.Collections;
using System.Globalization;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.Routines;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;
using Blackout.Game.Lobby;
using Blackout.Game.Localization;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.SDK.Analytics;
using Blackout.Net;

namespace Blackout.Game.UI;

/// <summary>
/// The local player's match overlay: interaction prompt and repair progress, the generator counter,
/// the damage flash, the emoji fan, leaving, the settings panel and the end panel. It only reads the
/// match; what it sends goes through the local player's own components and the lobby.
/// </summary>
public sealed class PlayerUIController : Behaviour
{
    private const float StartTextSeconds = 5f;
    private const float FlashSeconds = 0.25f;
    private const float FanSeconds = 0.2f;
    private const float PanelSeconds = 0.25f;

    private Button? _interactButton;
    private Button? _leaveButton;
    private Button? _openButton;
    private Button? _openSettingsButton;
    private Button? _closeSettingsButton;
    private Image? _damageImage;
    private List<Sprite> _bloodImages = [];
    private Label? _repairedGeneratorsCount;
    private Slider? _interactionSlider;
    private Image? _settingsPanel;
    private Image? _endGamePanel;
    private string _findGeneratorsRu = "";
    private string _findGeneratorsEn = "";
    private string _generatorsLeftRu = "";
    private string _generatorsLeftEn = "";
    private string _endRu = "";
    private string _endEn = "";
    private List<Vector3> _endPositions = [];
    private List<Button> _emojiButtons = [];

    private AudioSource? _source;
    private bool _isOpen;
    private bool _waitingForLocalPlayer;
    private Health? _watchedHealth;

    /// <summary>Uses the looked-at generator.</summary>
    public Button? InteractButton { get => _interactButton; set => _interactButton = value; }

    /// <summary>Leaves the match.</summary>
    public Button? LeaveButton { get => _leaveButton; set => _leaveButton = value; }

    /// <summary>Opens and closes the emoji fan.</summary>
    public Button? OpenButton { get => _openButton; set => _openButton = value; }

    /// <summary>Opens the settings panel.</summary>
    public Button? OpenSettingsButton { get => _openSettingsButton; set => _openSettingsButton = value; }

    /// <summary>Closes the settings panel.</summary>
    public Button? CloseSettingsButton { get => _closeSettingsButton; set => _closeSettingsButton = value; }

    /// <summary>The blood overlay.</summary>
    public Image? DamageImage { get => _damageImage; set => _damageImage = value; }

    /// <summary>Overlay pictures; at least one is expected.</summary>
    public List<Sprite> BloodImages { get => _bloodImages; set => _bloodImages = value; }

    /// <summary>The generator counter.</summary>
    public Label? RepairedGeneratorsCount { get => _repairedGeneratorsCount; set => _repairedGeneratorsCount = value; }

    /// <summary>Repair progress of the looked-at generator.</summary>
    public Slider? InteractionSlider { get => _interactionSlider; set => _interactionSlider = value; }

    /// <summary>The settings panel; only its scale changes.</summary>
    public Image? SettingsPanel { get => _settingsPanel; set => _settingsPanel = value; }

    /// <summary>The end panel, switched on at the end of the match.</summary>
    public Image? EndGamePanel { get => _endGamePanel; set => _endGamePanel = value; }

    /// <summary>Text at the start of the match, Russian.</summary>
    public string FindGeneratorsRu { get => _findGeneratorsRu; set => _findGeneratorsRu = value; }

    /// <summary>Text at the start of the match, English.</summary>
    public string FindGeneratorsEn { get => _findGeneratorsEn; set => _findGeneratorsEn = value; }

    /// <summary>Label in front of the count, Russian.</summary>
    public string GeneratorsLeftRu { get => _generatorsLeftRu; set => _generatorsLeftRu = value; }

    /// <summary>Label in front of the count, English.</summary>
    public string GeneratorsLeftEn { get => _generatorsLeftEn; set => _generatorsLeftEn = value; }

    /// <summary>Text once every generator is repaired, Russian.</summary>
    public string EndRu { get => _endRu; set => _endRu = value; }

    /// <summary>Text once every generator is repaired, English.</summary>
    public string EndEn { get => _endEn; set => _endEn = value; }

    /// <summary>Local position of each emoji button while the fan is open, by index.</summary>
    public List<Vector3> EndPositions { get => _endPositions; set => _endPositions = value; }

    /// <summary>The fan's emoji buttons, by index.</summary>
    public List<Button> EmojiButtons { get => _emojiButtons; set => _emojiButtons = value; }

    /// <summary>Whether the emoji fan is open.</summary>
    public bool IsOpen => _isOpen;

    /// <inheritdoc />
    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        _openButton?.OnClick.AddListener(ToggleEmojiFan);
        _interactButton?.OnClick.AddListener(Interact);
        _leaveButton?.OnClick.AddListener(Leave);
        _openSettingsButton?.OnClick.AddListener(OpenSettings);
        _closeSettingsButton?.OnClick.AddListener(CloseSettings);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Generator.OnRepaired += OnGeneratorRepaired;
        GameController.OnGameEnded += OnGameEnded;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        this.StartRoutine(StartText());
        PlayerBehavior.OnRespawned += OnRespawned;
        _waitingForLocalPlayer = true;
        // On the host the local player can start in the frame the map loads, before this first frame,
        // and would otherwise never get its damage flash.
        if (PlayerBehavior.LocalPlayer is { } local) OnRespawned(local);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Generator.OnRepaired -= OnGeneratorRepaired;
        GameController.OnGameEnded -= OnGameEnded;
        if (_waitingForLocalPlayer) PlayerBehavior.OnRespawned -= OnRespawned;
        // The local player's object can outlive the HUD when the scene goes first.
        if (_watchedHealth.IsAlive()) _watchedHealth.OnDamage -= OnDamage;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (PlayerBehavior.LocalPlayer is not { Interaction: { } interaction }) return;
        ShowInteraction(interaction.CanInteract, interaction.IsInteract, interaction.LookInteractable);
    }

    /// <summary>Sends emoji <paramref name="index"/> over the local player, if it can, and closes the fan.</summary>
    public void CreateEmoji(int index)
    {
        if (PlayerBehavior.LocalPlayer is { PlayerUI: { } ui }) ui.CreateEmoji(index);
        CloseEmojiFan();
    }

    // The button stays hidden while this player repairs: looking away is the only way to stop.
    internal void ShowInteraction(bool canInteract, bool isInteract, IInteractable? looked)
    {
        _interactButton?.GameObject.SetActive(canInteract && !isInteract);
        _interactionSlider?.GameObject.SetActive(canInteract);
        if (canInteract && looked is not null && _interactionSlider is not null)
            _interactionSlider.Value = looked.GetRepairProgress();
    }

    private IEnumerator StartText()
    {
        SetCounter(LocalizationUI.Pick(_findGeneratorsRu, _findGeneratorsEn));
        yield return new WaitForSeconds(StartTextSeconds);
        SetCounter(CountText(RepairedCount()));
    }

    private void OnGeneratorRepaired(Generator generator)
    {
        var repaired = RepairedCount();
        SetCounter(CountText(repaired));
        AnalyticsEventManager.OnEvent("Repaired generator", "Repaired", repaired.ToString(CultureInfo.InvariantCulture));
        if (repaired < Generator.Generators.Count) return;
        SetCounter(LocalizationUI.Pick(_endRu, _endEn));
        _source?.Play();
    }

    private static int RepairedCount() => Generator.Generators.Count(static g => g.IsRepaired);

    private string CountText(int repaired)
        => string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", LocalizationUI.Pick(_generatorsLeftRu, _generatorsLeftEn), repaired, Generator.Generators.Count);

    private void SetCounter(string text)
    {
        if (_repairedGeneratorsCount is not null) _repairedGeneratorsCount.Text = text;
    }

    private void OnRespawned(PlayerBehavior player)
    {
        if (PlayerBehavior.LocalPlayer is not { } local) return;
        _watchedHealth = local.Health;
        _watchedHealth.OnDamage += OnDamage;
        PlayerBehavior.OnRespawned -= OnRespawned;
        _waitingForLocalPlayer = false;
    }

    private void OnDamage(float amount)
    {
        if (_damageImage is null) return;
        // The range's maximum is exclusive, so the list's last picture shows only when it is the only one.
        var index = Random.Range(0, _bloodImages.Count - 1);
        if (_bloodImages.Count > 0) _damageImage.Sprite = _bloodImages[index];
        _damageImage.TweenColor(new Color(1, 1, 1, 0), FlashSeconds).From(new Color(1, 1, 1, 1));
    }

    private void Interact() => PlayerBehavior.LocalPlayer?.Interaction?.Interact();

    private void Leave()
    {
        if (LobbyManager.Instance is { JoinedLobby: not null } lobby)
        {
            _ = lobby.LeaveLobby();
            return;
        }
        NetworkManager.Instance?.ServerManager.StopConnection(sendDisconnectMessages: true);
    }

    private void ToggleEmojiFan()
    {
        if (_isOpen) CloseEmojiFan();
        else OpenEmojiFan();
    }

    private void OpenEmojiFan()
    {
        _isOpen = true;
        for (var i = 0; i < _emojiButtons.Count; i++)
        {
            var button = _emojiButtons[i].Transform;
            button.TweenLocalMove(i < _endPositions.Count ? _endPositions[i] : Vector3.Zero, FanSeconds);
            button.TweenScale(1f, FanSeconds);
        }
    }

    private void CloseEmojiFan()
    {
        _isOpen = false;
        foreach (var button in _emojiButtons)
        {
            button.Transform.TweenLocalMove(Vector3.Zero, FanSeconds);
            button.Transform.TweenScale(Vector3.Zero, FanSeconds);
        }
    }

    private void OpenSettings() => _settingsPanel?.Transform.TweenScale(Vector3.One, PanelSeconds).From(Vector3.Zero);

    private void CloseSettings() => _settingsPanel?.Transform.TweenScale(Vector3.Zero, PanelSeconds).From(Vector3.One);

    private void OnGameEnded() => _endGamePanel?.GameObject.SetActive(true);
}
