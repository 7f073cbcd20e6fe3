using Blackout.Engine;
using Blackout.Engine.Animation;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Network;

namespace Blackout.Game.UI;

/// <summary>The microphone toggle. It starts muted; the voice chat behind it does nothing yet.</summary>
public sealed class VoiceMute : Behaviour
{
    private const string MutedParameter = "_isMuted";

    private Sprite? _mutedSprite;
    private Sprite? _unMutedSprite;
    private Image? _image;
    private Button? _button;
    private Animator? _animator;
    private bool _isMuted = true;

    /// <summary>Shown while muted.</summary>
    public Sprite? MutedSprite { get => _mutedSprite; set => _mutedSprite = value; }

    /// <summary>Shown while not muted.</summary>
    public Sprite? UnMutedSprite { get => _unMutedSprite; set => _unMutedSprite = value; }

    /// <summary>Whether the microphone is muted.</summary>
    public bool IsMuted => _isMuted;

    /// <inheritdoc />
    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _button = GetComponent<Button>();
        _animator = GetComponent<Animator>();
        _button?.OnClick.AddListener(Toggle);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_image is not null) _image.Sprite = _isMuted ? _mutedSprite : _unMutedSprite;
        _animator?.SetBool(MutedParameter, _isMuted);
    }

    private void Toggle()
    {
        _isMuted = !_isMuted;
        VoiceChatController.Instance?.SetMute(_isMuted);
    }
}
