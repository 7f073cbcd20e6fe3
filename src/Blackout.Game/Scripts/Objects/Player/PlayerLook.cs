using System.Numerics;
using Blackout.Engine;
using Blackout.Net;

namespace Blackout.Game.Objects.Player;

/// <summary>
/// Raises and lowers the camera's look target with the vertical look input, on the owner only; vertical
/// look is not networked, so other peers keep the template's height.
/// </summary>
public sealed class PlayerLook : NetworkBehaviour
{
    /// <summary>Look-target height per unit of vertical look (one reference pixel at factor 1), as a 60 fps frame gave it.</summary>
    public const float HeightPerPixel = 1f / 60f;

    private Vector2 _cameraYLookRange = new(-1f, 3f);
    private PlayerBehavior? _player;
    private PlayerCamera? _playerCamera;

    /// <summary>x: the lowest, y: the highest local height of the look target.</summary>
    public Vector2 CameraYLookRange { get => _cameraYLookRange; set => _cameraYLookRange = value; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _player = GetComponent<PlayerBehavior>();
        _playerCamera = GetComponent<PlayerCamera>();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsOwner || _player?.Input is not { } input || _playerCamera?.CameraLook is not { } target) return;
        var local = target.LocalPosition;
        // Per pixel, not per second: the same drag raises the target alike at any frame rate.
        var h = local.Y + input.Look.Y * HeightPerPixel;
        if (h < _cameraYLookRange.X) h = _cameraYLookRange.X;
        else if (h > _cameraYLookRange.Y) h = _cameraYLookRange.Y;
        target.LocalPosition = local with { Y = h };
    }
}
