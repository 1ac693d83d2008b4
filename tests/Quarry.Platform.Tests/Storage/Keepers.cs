using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Tests.Storage;

public enum Gear { Park, Drive, Reverse }

/// <summary>Game-like state: kept fields of the kinds the game keeps, beside one it does not.</summary>
public sealed class Wallet : Component
{
    [Kept] public int coins;
    [Kept] public float speed;
    [Kept] public bool ready;
    [Kept] public Gear gear;
    [Kept] public List<int> costs = new();
    [Kept] public Gauge? gauge;
    [Kept] public SceneNode? target;
    public int tip;

    /// <summary>What the first frame saw: a restore must come before it.</summary>
    [Transient] public int coinsAtStart = -1;

    protected override void Start() => coinsAtStart = coins;
}

/// <summary>A chosen entry of a kept list, and a reference it cannot do without: restored values must fit together.</summary>
[StoredRange("shelf*", 0, 9)]
public sealed class Shelf : Component, IContentChecked
{
    [Kept, Range(0, 100)] public List<int> prices = new();
    [Kept] public int picked;
    [Kept, Required] public SceneNode? counter;

    public (string Field, string Problem)? CheckContent() =>
        picked >= 0 && picked < prices.Count ? null : (nameof(picked), $"expected an entry of the {prices.Count} prices, got {picked}");
}

public sealed class Gauge : Component
{
    public int max;
}

/// <summary>Keeps its enabled flag as well as a field.</summary>
[KeptEnabled]
public sealed class Motor : Component
{
    [Kept] public int rpm;
    [Transient] public bool started;

    protected override void Start() => started = true;
}

public enum FillMethod { Horizontal, Vertical, Radial }

public sealed class TestSprite : Asset;

/// <summary>Shaped like an interface widget: its state lives in properties, and its scale in its node.</summary>
public sealed class FakeImage : Component
{
    [Kept] public TestSprite? Sprite { get; set; }
    [Kept] public Color Tint { get; set; } = Color.White;
    [Kept] public float FillAmount { get; set; } = 1;
    [Kept] public FillMethod Fill { get; set; }
    [Kept] public bool PreserveAspect { get; set; }
    [Kept] public string Text { get; set; } = "";
    [Kept] public float Value { get; private set; }

    [Kept, Transient]
    public Vector3 LocalScale
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }

    public void Slide(float to) => Value = to;
}

/// <summary>Writes a setting from its Update on a chosen frame, and another one when it is destroyed.</summary>
public sealed class SettingsWriter : Component
{
    public string key = "";
    public int value;
    public int onFrame = -1;
    public string onDestroyKey = "";

    protected override void Update()
    {
        if (Time.FrameCount == onFrame) Host.Service<SettingsStore>().SetInt(key, value);
    }

    protected override void OnDestroy()
    {
        if (onDestroyKey.Length > 0) Host.Service<SettingsStore>().SetInt(onDestroyKey, 1);
    }
}
