using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Controls;

/// <summary>
/// Throws <see cref="player"/>'s rigid body the way the pointer swiped: on release, a force of
/// <see cref="throwForceInXAndY"/> per pixel from press to release, right and up on the screen as right and up in
/// the world. No forward force: <see cref="throwForceInZ"/> and the swipe's duration are kept for designers who add one.
/// </summary>
public sealed class CODE_Swipe : Component, IContentChecked
{
    private Vector2 _startPos;
    private Vector2 _endPos;
    private Vector2 _direction;
    private float _touchTimeStart;
    private float _touchTimeFinish;
    private float _timeInterval;
    public float throwForceInXAndY = 1f;
    public float throwForceInZ = 50f;
    public SceneObject? player;
    private RigidBody? _playerRb;

    /// <summary>Seconds from the last press to the last release.</summary>
    public float TimeInterval => _timeInterval;

    protected override void Start() => _playerRb = player!.GetComponent<RigidBody>();

    protected override void Update()
    {
        const int primary = InputState.PrimaryButton;
        if (Input.GetPointerDown(primary))
        {
            _touchTimeStart = Time.Time;
            _startPos = Input.PointerPosition;
        }
        if (Input.GetPointerUp(primary))
        {
            _touchTimeFinish = Time.Time;
            _timeInterval = _touchTimeFinish - _touchTimeStart;
            _endPos = Input.PointerPosition;
            _direction = _startPos - _endPos;
            _playerRb!.AddForce(new Vector3(-_direction.X * throwForceInXAndY, -_direction.Y * throwForceInXAndY, 0f));
        }
    }

    public (string Field, string Problem)? CheckContent() => ControlledBody.Check(player);
}
