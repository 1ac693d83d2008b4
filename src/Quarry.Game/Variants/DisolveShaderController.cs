using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Variants;

/// <summary>
/// Drives a dissolve: every frame the value moves one unit per second, up while <see cref="testMe"/> is set and down
/// while it is clear, unclamped, and goes to "_DissolveScale" of the renderer's own material copy. On the "Dissolve"
/// shader 0 shows the whole surface and 1 none of it.
/// </summary>
public sealed class DisolveShaderController : Component, IContentChecked
{
    public const string DissolveProperty = "_DissolveScale";

    public bool testMe;
    public float _dissolveValue;
    public MeshRenderer? meshRenderer;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _dissolveValue = testMe ? _dissolveValue + dt : _dissolveValue - dt;
        meshRenderer!.Material!.SetFloat(DissolveProperty, _dissolveValue);
    }

    public (string Field, string Problem)? CheckContent() =>
        meshRenderer is null ? (nameof(meshRenderer), "a dissolve needs the renderer it dissolves")
        : meshRenderer.MaterialCount == 0 ? (nameof(meshRenderer), "the dissolving renderer needs a material")
        : null;
}
