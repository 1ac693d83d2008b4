using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Sandbox;

/// <summary>
/// Turns its node toward wherever the pointer is on the screen: the middle looks ahead as placed, the edges turn up
/// to <see cref="maxYaw"/> degrees left and right and <see cref="maxPitch"/> up and down. The turn eases after the
/// pointer, so aiming the guns feels steady. Nothing needs holding, so both buttons stay free for the guns.
/// </summary>
public sealed class PointerLook : Component
{
    public float maxYaw = 50f;
    public float maxPitch = 30f;
    public float sharpness = 10f;

    private Vector3 _rest;
    private Vector2 _turn;

    protected override void Start() => _rest = Node.LocalEulerAngles;

    protected override void Update()
    {
        var screen = Input.ScreenSize;
        var pointer = Input.PointerPosition;
        var aim = new Vector2(Math.Clamp(pointer.X / screen.X * 2f - 1f, -1f, 1f), Math.Clamp(pointer.Y / screen.Y * 2f - 1f, -1f, 1f));
        var target = new Vector2(-aim.Y * maxPitch, aim.X * maxYaw);
        _turn = Vector2.Lerp(_turn, target, 1f - MathF.Exp(-sharpness * Time.DeltaTime));
        Node.LocalEulerAngles = _rest + new Vector3(_turn.X, _turn.Y, 0f);
    }
}
