using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.UI;

namespace Blackout.Game.UI;

/// <summary>Plays a click on its own audio source whenever its own button is clicked.</summary>
public sealed class OnButtonClick : Behaviour
{
    private AudioSource? _source;
    private Button? _button;

    /// <summary>The click. Set before Awake.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        _button = GetComponent<Button>();
        if (_source is not null) _source.PlayOnAwake = false;
        _button?.OnClick.AddListener(OnClick);
    }

    /// <summary>Plays the click once.</summary>
    public void OnClick()
    {
        if (_source is not null && ClickSound is not null) _source.PlayOneShot(ClickSound);
    }
}
