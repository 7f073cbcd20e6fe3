using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;

namespace Blackout.Game.UI;

/// <summary>A stand-alone emoji fan on a button: a click opens or closes it. It sends nothing.</summary>
public sealed class EmojiController : Behaviour
{
    private const float TweenSeconds = 0.2f;

    private List<Button> emojiButtons = [];
    private List<Vector3> endPositions = [];
    private List<Material> emojiButtonsMaterials = [];
    private Button? _openButton;
    private bool _isOpen;

    private Action<Material>? _onEmojiPlayed;

    /// <summary>An emoji was played; this fan plays none, so nothing raises it.</summary>
    public event Action<Material>? OnEmojiPlayed
    {
        add => _onEmojiPlayed += value;
        remove => _onEmojiPlayed -= value;
    }

    /// <summary>The fan's buttons, by index.</summary>
    public List<Button> EmojiButtons { get => emojiButtons; set => emojiButtons = value; }

    /// <summary>The open position of each button, by index.</summary>
    public List<Vector3> EndPositions { get => endPositions; set => endPositions = value; }

    /// <summary>The buttons' materials; nothing reads them.</summary>
    public List<Material> EmojiButtonsMaterials { get => emojiButtonsMaterials; set => emojiButtonsMaterials = value; }

    /// <summary>Whether the fan is open.</summary>
    public bool IsOpen => _isOpen;

    /// <inheritdoc />
    protected override void Awake()
    {
        _openButton = GetComponent<Button>();
        _openButton?.OnClick.AddListener(Toggle);
    }

    /// <summary>Closes an open fan, opens a closed one.</summary>
    public void Toggle()
    {
        if (_isOpen) Close();
        else Open();
    }

    private void Open()
    {
        _isOpen = true;
        for (var i = 0; i < emojiButtons.Count; i++)
        {
            var t = emojiButtons[i].Transform;
            t.TweenLocalMove(i < endPositions.Count ? endPositions[i] : Vector3.Zero, TweenSeconds).SetEase(Ease.Linear);
            t.TweenScale(1f, TweenSeconds).SetEase(Ease.Linear);
        }
    }

    private void Close()
    {
        _isOpen = false;
        foreach (var button in emojiButtons)
        {
            button.Transform.TweenLocalMove(Vector3.Zero, TweenSeconds).SetEase(Ease.Linear);
            button.Transform.TweenScale(Vector3.Zero, TweenSeconds).SetEase(Ease.Linear);
        }
    }
}
