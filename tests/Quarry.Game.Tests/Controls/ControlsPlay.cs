using System.Numerics;
using Quarry.Game.Controls;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Controls;

/// <summary>
/// The Controls scene headless with a finger on its 1080 x 1920 screen. Each call runs one frame (1/60 s unless
/// told) with the pointer there. With <c>shared</c> false the showcase is switched off, so every control hears every
/// press, as a control placed on its own would.
/// </summary>
public sealed class ControlsPlay : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly GameWorld _world = new();

    public ControlsPlay(bool shared = true, Action<GameHost>? before = null)
    {
        Host = _world.Load("Controls");
        if (!shared) Host.Get<ControlsShowcase>("showcase").Enabled = false;
        before?.Invoke(Host);
        Host.RunFrame(Frame);
    }

    public GameHost Host { get; }
    public Camera Camera => Camera.Main(Host.Scene)!;

    public T Control<T>(string id) where T : class => Host.Get<T>(id);
    public SceneNode Node(string id) => Host.Object(id).Node;
    public RigidBody Body(string id) => Host.Get<RigidBody>(id);

    /// <summary>Where a world point shows on the screen.</summary>
    public Vector2 Pixel(Vector3 world)
    {
        var screen = Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public Vector2 PixelOf(string id) => Pixel(Node(id).Position);

    /// <summary>The point of the lawn (its top at y = 0) that shows at a pixel.</summary>
    public Vector3 GroundUnder(Vector2 pixel)
    {
        var (origin, direction) = Camera.ScreenPointToRay(pixel);
        return origin + direction * (-origin.Y / direction.Y);
    }

    public ControlsPlay Press(Vector2 at, float dt = Frame) => Step(at, true, dt);
    public ControlsPlay Move(Vector2 at, float dt = Frame) => Step(at, true, dt);
    public ControlsPlay Release(Vector2 at, float dt = Frame) => Step(at, false, dt);

    /// <summary>A press and its release between the same two frames.</summary>
    public ControlsPlay Click(Vector2 at)
    {
        Host.Input.SetPointerPosition(at);
        Host.Input.PressPointerButton(InputState.PrimaryButton);
        Host.Input.ReleasePointerButton(InputState.PrimaryButton);
        Host.RunFrame(Frame);
        return this;
    }

    /// <summary>From one pixel to another in even steps, one frame each, the pointer held.</summary>
    public ControlsPlay Drag(Vector2 from, Vector2 to, int frames, float dt = Frame)
    {
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames), dt);
        return this;
    }

    public ControlsPlay Wait(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Host.RunFrame(dt);
        return this;
    }

    private ControlsPlay Step(Vector2 at, bool held, float dt)
    {
        Host.Input.SetTouch(at, held);
        Host.RunFrame(dt);
        return this;
    }

    public void Dispose() => _world.Dispose();
}
