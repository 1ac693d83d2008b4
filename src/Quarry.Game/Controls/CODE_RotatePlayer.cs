using System.Numerics;
using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Game.Controls;

/// <summary>
/// Turns <see cref="player"/> by horizontal drags: while the pointer is held and moving, yaw follows the drag within
/// ±30° (pitch held within ±20°); held still, the player eases back to facing straight ahead. Its x stays within ±8.5.
/// </summary>
public sealed class CODE_RotatePlayer : Component, IContentChecked
{
    private const float MaxX = 8.5f;
    private const float MaxPitch = 20f;
    private const float MaxYaw = 30f;
    private const float EaseHomeRate = 3f;

    public SceneObject? player;
    private SceneNode? _playerTransform;
    private Vector3 _pos1;
    private Vector3 _pos2;
    public float sensitivity;
    private bool _holding;
    public bool isMoving;

    protected override void Start() => _playerTransform = player!.Node;

    protected override void Update()
    {
        const int primary = InputState.PrimaryButton;
        var node = _playerTransform!;
        var position = node.Position;
        node.Position = position with { X = Math.Clamp(position.X, -MaxX, MaxX) };

        if (Input.GetPointerDown(primary))
        {
            _pos1 = new Vector3(GameManager.GetMousePosition(Input), 0f);
            _holding = true;
        }
        if (Input.GetPointer(primary) && _holding) Turn();
        if (Input.GetPointerUp(primary)) _holding = false;
    }

    private void Turn()
    {
        float dx = PointerMotion.Step(ref _pos1, ref _pos2, GameManager.GetMousePosition(Input)).X;
        float dt = Time.DeltaTime;
        if (Input.GetAxis("Mouse X") != 0f || Input.GetAxis("Mouse Y") != 0f)
        {
            var playerNode = player!.Node;
            var e = playerNode.LocalEulerAngles;
            playerNode.LocalEulerAngles = new Vector3(
                GameManager.ClampAngle(e.X, -MaxPitch, MaxPitch),
                GameManager.ClampAngle(e.Y - dx * sensitivity * dt, -MaxYaw, MaxYaw),
                e.Z);
        }
        else
        {
            var node = _playerTransform!;
            node.Rotation = Quaternion.Slerp(node.Rotation, Quaternion.Identity, Math.Clamp(EaseHomeRate * dt, 0f, 1f));
        }
    }

    public (string Field, string Problem)? CheckContent() =>
        player is null ? (nameof(player), "the rotate control needs the object it turns") : null;
}
