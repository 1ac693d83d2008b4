using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Scene;

/// <summary>Where probes write what happened to them, as "label.Callback@frame".</summary>
public sealed class ProbeLog : HostService
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>Lines of one label, without the label, such as "Awake@0".</summary>
    public List<string> Of(string label) =>
        Lines.Where(l => l.StartsWith(label + ".", StringComparison.Ordinal)).Select(l => l[(label.Length + 1)..]).ToList();
}

/// <summary>Records every callback; can spawn a template or destroy its object on a chosen frame.</summary>
public sealed class Probe : Component
{
    public string label = "";
    public Template? spawn;
    public int spawnOnFrame = -1;
    public bool spawnOnStart;
    public int destroyOnFrame = -1;
    public float destroyDelay;
    public SceneObject? target;

    private void Note(string what) => Host.Service<ProbeLog>().Add($"{label}.{what}@{Time.FrameCount}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start()
    {
        Note("Start");
        if (spawnOnStart && spawn is not null) Instantiate(spawn);
    }
    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        if (Time.FrameCount == spawnOnFrame && spawn is not null) Instantiate(spawn);
        if (Time.FrameCount == destroyOnFrame) Destroy(Object, destroyDelay);
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Holds references for the copy tests.</summary>
public sealed class Holder : Component
{
    public SceneObject? other;
    public SceneNode? node;
    public Probe? probe;
    public List<SceneObject> many = new();
    public int count;
}

/// <summary>Counts scene loads in a static, which a reload must leave alone.</summary>
public sealed class StaticCounter : Component
{
    public static int Woken;

    protected override void Awake() => Woken++;
}

public enum GateMode { Open, Shut }

/// <summary>Declares what it accepts: a speed from 0 to 10, any direction, a named mode, and an anchor it needs.</summary>
public sealed class Gate : Component
{
    [Range(0, 10)] public float speed;
    public System.Numerics.Vector3 direction;
    public GateMode mode;
    [Required] public SceneNode? anchor;
    [Required] public List<SceneObject> posts = new();
    public Quarry.Platform.Graphics.Material? look;
}
