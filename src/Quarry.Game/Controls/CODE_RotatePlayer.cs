using System.Numerics;
using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Game.Controls;

/// <summary>
/// Turns <see cref="player"/> by horizontal drags: while the pointer is held and moving, yaw follows the drag within
/// the tuned yaw (pitch held within the tuned pitch); held still, the player eases back to facing straight ahead. Its
/// x stays within the tuned distance of the middle (controls.json: ±30°, ±20°, ±8.5 as shipped).
/// </summary>
[ReadsData(typeof(ControlsTuning))]
public sealed class CODE_RotatePlayer : Component, IContentChecked
{
    private RotatePlayerTuning _tuning = null!;

    public SceneObject? player;
    private SceneNode? _playerTransform;
    private Vector3 _pos1;
    private Vector3 _pos2;
    public float sensitivity;
    private bool _holding;
    public bool isMoving;

    protected override void Awake() => _tuning = Host.Content.Data<ControlsTuning>().RotatePlayer;

    protected override void Start() => _playerTransform = player!.Node;

    protected override void Update()
    {
        const int primary = InputState.PrimaryButton;
        var node = _playerTransform!;
        var position = node.Position;
        node.Position = position with { X = Math.Clamp(position.X, -_tuning.MaxX, _tuning.MaxX) };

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
                GameManager.ClampAngle(e.X, -_tuning.MaxPitch, _tuning.MaxPitch),
                GameManager.ClampAngle(e.Y - dx * sensitivity * dt, -_tuning.MaxYaw, _tuning.MaxYaw),
                e.Z);
        }
        else
        {
            var node = _playerTransform!;
            node.Rotation = Quaternion.Slerp(node.Rotation, Quaternion.Identity, Math.Clamp(_tuning.EaseHomeRate * dt, 0f, 1f));
        }
    }

    public (string Field, string Problem)? CheckContent() =>
        player is null ? (nameof(player), "the rotate control needs the object it turns") : null;
}
