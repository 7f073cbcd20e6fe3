using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;

namespace Blackout.Game.UI.Promotion;

/// <summary>Cycles promotional pictures on its own image, one every 2 s; with none it shows nothing.</summary>
public sealed class CrossShow : Behaviour
{
    private const float ShowSeconds = 2f;

    private Sprite[] _promos = [];
    private Image? _image;
    private int _promosCount;
    private float _timer;

    public Sprite[] Promos { get => _promos; set => _promos = value; }

    /// <summary>Index of the picture shown.</summary>
    public int PromosCount => _promosCount;

    protected override void Start() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_timer > 0)
        {
            _timer -= Time.FrameDeltaTime;
            return;
        }
        if (_promos.Length == 0) return;
        _promosCount++;
        if (_promosCount >= _promos.Length) _promosCount = 0;
        if (_image is not null) _image.Sprite = _promos[_promosCount];
        _timer = ShowSeconds;
    }
}
