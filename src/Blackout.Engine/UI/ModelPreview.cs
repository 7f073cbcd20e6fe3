using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// Draws a 3D model inside its rectangle on the canvas (the skin cards), slowly turning. The model is
/// an object tree, usually built from a template under this object with <see cref="Show"/>; the backend
/// renders its meshes into the rectangle, so models under a canvas are not part of the 3D world's frame.
/// </summary>
public sealed class ModelPreview : Behaviour, IUiPaintable
{
    /// <summary>The object tree drawn.</summary>
    public GameObject? Model { get; set; }

    /// <summary>Degrees per second of turning; 0 stands still.</summary>
    public float TurnSpeed { get; set; } = 30f;

    /// <summary>Current turn in degrees, added to the model's own rotation.</summary>
    public float Yaw { get; set; }

    /// <summary>Builds <paramref name="template"/> under this object and shows it, destroying the previous model.</summary>
    public GameObject Show(Template template)
    {
        if (Model.IsAlive() && Model.Transform.IsChildOf(Transform)) Destroy(Model);
        Model = template.Instantiate(Transform);
        return Model;
    }

    /// <inheritdoc />
    protected override void Update() => Yaw = (Yaw + TurnSpeed * Time.FrameDeltaTime) % 360f;

    void IUiPaintable.Paint(IPainter2D painter, in UiFrame frame)
    {
        var rect = frame.ScreenRect;
        if (Model.IsAlive() && !Model.IsDestroyPending && Model.ActiveInHierarchy && rect.Width > 0 && rect.Height > 0)
            painter.DrawModelPreview(Model, rect, Yaw);
    }
}
