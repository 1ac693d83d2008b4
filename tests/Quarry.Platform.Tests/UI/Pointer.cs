using System.Numerics;
using Quarry.Platform.Hosting;

namespace Quarry.Platform.Tests.UI;

/// <summary>A finger on the headless screen: each call runs one frame of 0.02 s (one fixed step) with the pointer there.</summary>
public sealed class Pointer(GameHost host)
{
    public const float Frame = 0.02f;

    public Pointer Down(float x, float y) => Step(new Vector2(x, y), held: true);
    public Pointer Drag(float x, float y) => Step(new Vector2(x, y), held: true);
    public Pointer Up() => Step(host.Input.PointerPosition, held: false);
    public Pointer Up(float x, float y) => Step(new Vector2(x, y), held: false);
    public Pointer Tap(float x, float y) => Down(x, y).Up();

    private Pointer Step(Vector2 at, bool held)
    {
        host.Input.SetTouch(at, held);
        host.RunFrame(Frame);
        return this;
    }
}
