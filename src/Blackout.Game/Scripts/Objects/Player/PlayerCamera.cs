using Blackout.Engine.Rendering;
using Blackout.Engine;
using Blackout.Net;

namespace Blackout.Game.Objects.Player;

/// <summary>
/// The owner's camera rig and the look target. On the owning client only, a virtual camera is made that
/// follows the predicted graphical object and looks at <see cref="CameraLook"/>, and the player's own
/// renderers are switched off so that the camera, which sits inside the body, never shows it.
/// </summary>
public sealed class PlayerCamera : NetworkBehaviour
{
    /// <summary>Priority of the fallback camera: above the scene's overview cameras.</summary>
    public const int OwnerPriority = 100;

    private Template? _cameraTemplate;
    private Transform? _cameraLook;
    private PlayerBehavior? _player;

    /// <summary>The virtual-camera template made for the owner; a bare virtual camera when none.</summary>
    public Template? CameraTemplate { get => _cameraTemplate; set => _cameraTemplate = value; }

    /// <summary>The look target; found as the child "CameraLook" when not set.</summary>
    public Transform? CameraLook { get => _cameraLook; set => _cameraLook = value; }

    /// <summary>The owner's virtual camera; none until made, and on every other peer.</summary>
    public VirtualCamera? Camera { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _player = GetComponent<PlayerBehavior>();
        if (_cameraLook is null)
            foreach (var t in GetComponentsInChildren<Transform>(includeInactive: true))
                if (t.Name == "CameraLook") { _cameraLook = t; break; }
    }

    /// <inheritdoc />
    public override void OnStartClient()
    {
        if (!IsOwner || Camera.IsAlive()) return;
        HideOwnBody();
        Camera = MakeCamera();
        Camera.Follow = _player?.PredictedObject?.GraphicalObject ?? Transform;
        Camera.LookAt = _cameraLook;
    }

    private VirtualCamera MakeCamera()
    {
        if (_cameraTemplate is not null && _cameraTemplate.Instantiate(null).GetComponent<VirtualCamera>() is { } made) return made;
        var go = new GameObject("PlayerVirtualCamera");
        return go.AddComponent<VirtualCamera>(v => v.Priority = OwnerPriority);
    }

    // The skin model installed later is hidden by the hub; this covers what the template itself draws.
    private void HideOwnBody()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = false;
    }
}
