namespace Blackout.Engine.Rendering;

/// <summary>
/// What there is to draw in a runtime: the active and enabled renderers, lights, cameras, virtual
/// cameras and particle systems, in the order they were enabled. Components add and remove
/// themselves; the backend reads the lists. Creating it installs the camera rig in
/// <see cref="FramePhase.CameraRig"/>.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Light> _lights = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<VirtualCamera> _virtualCameras = [];
    private readonly List<ParticleSystem> _particles = [];

    private RenderWorld(EngineRuntime runtime) => runtime.AddHook(FramePhase.CameraRig, VirtualCamera.DriveMainCamera);

    /// <summary>The runtime's render world.</summary>
    public static RenderWorld Current => EngineRuntime.Current.GetSystem(static r => new RenderWorld(r));

    /// <summary>Active, enabled mesh renderers.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Active, enabled point lights.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Active, enabled cameras.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Active, enabled virtual cameras.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;

    /// <summary>Active, enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The first enabled camera marked main, or none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.IsMain) return c;
            return null;
        }
    }

    internal void Add(MeshRenderer r) => _renderers.Add(r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(VirtualCamera c) => _virtualCameras.Add(c);
    internal void Remove(VirtualCamera c) => _virtualCameras.Remove(c);
    internal void Add(ParticleSystem p) => _particles.Add(p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
}
