using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;

namespace Quarry.Platform.Scene;

/// <summary>
/// Base of every behaviour. The scene calls only the callbacks a type overrides, each guarded so that an exception is
/// logged with the object's path and the frame goes on. Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c>: once, when the component is created in an active object, or at the object's first activation.</item>
/// <item><c>OnEnable</c>: each time the component becomes active and enabled (right after <c>Awake</c> the first time).</item>
/// <item><c>Start</c>: once, at the start of the first frame the component runs, before its first <c>Update</c>;
/// a component made by another's <c>Start</c> starts in the same frame, one made later in a frame in the next.</item>
/// <item>Every fixed step of 0.02 s: <c>FixedUpdate</c>, then physics, then trigger and collision callbacks.</item>
/// <item>Every frame: <c>Update</c>, then tweens advance, then <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c>: when it stops being active and enabled, also just before it is destroyed.</item>
/// <item><c>OnDestroy</c>: once, at the end of the frame in which it (or its object) was destroyed, if it had woken.</item>
/// <item><c>OnApplicationQuit</c>: when the program quits, before the scene is torn down.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public SceneNode Node => Object.Node;
    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Path}' is in no scene");
    public GameHost Host => Scene.Host;
    public GameTime Time => Scene.Host.Time;
    public InputState Input => Scene.Host.Input;
    public GameRandom Random => Scene.Host.Random;
    public Log Log => Scene.Host.Log;

    public string Name => Object.Name;
    public string Tag => Object.Tag;
    public bool CompareTag(string tag) => Object.Tag == tag;

    public bool IsDestroyed { get; internal set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>True between OnEnable and OnDisable: the object is active in the hierarchy and the component enabled.</summary>
    public bool IsActiveAndEnabled { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object.Scene?.OnEnabledChanged(this);
        }
    }

    internal void SetEnabledQuietly(bool enabled) => _enabled = enabled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public void Destroy(SceneObject target, float delay = 0) => Scene.Destroy(target, delay);
    public void Destroy(Component target, float delay = 0) => Scene.Destroy(target, delay);

    public SceneObject Instantiate(Template template) => Scene.Instantiate(template);
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);
    public SceneObject Instantiate(Template template, SceneNode parent) => Scene.Instantiate(template, parent);

    public override string ToString() => $"{GetType().Name} on {Object?.Path}";
}
