using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>
/// What a scene has to draw: its enabled renderers, cameras, lights and render settings, each listed while it is
/// active and enabled, in the order they were enabled. A renderer reads these lists every frame without searching.
/// </summary>
public sealed class RenderWorld : SceneSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<RenderSettings> _settings = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
                if (camera.CompareTag(Camera.MainCameraTag)) return camera;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light that lights and shadows the scene: the first enabled directional light.</summary>
    public Light? Sun => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The scene's sky, ambient light and fog; null when the scene sets none.</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[0] : null;

    internal void Add(Renderer renderer) => _renderers.Add(renderer);
    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);
    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(Light light) => _lights.Add(light);
    internal void Remove(Light light) => _lights.Remove(light);
    internal void Add(RenderSettings settings) => _settings.Add(settings);
    internal void Remove(RenderSettings settings) => _settings.Remove(settings);
}
