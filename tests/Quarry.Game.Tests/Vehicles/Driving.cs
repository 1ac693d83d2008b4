using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Tests.Vehicles;

/// <summary>What a player does with the shipped game: the stick, the screen, the leave button; and where to look.</summary>
public static class Driving
{
    /// <summary>The middle of the default 1080 × 1920 screen, where nothing of the HUD sits.</summary>
    public static readonly Vector2 ScreenMiddle = new(540, 960);

    /// <summary>The joystick's radius in pixels on the default screen, which is its reference size.</summary>
    public const float StickRadius = 150;

    public static PlayerSpecial Player(this GameHost host) => GameManager.Instance!.ps!;
    public static CraneSpecial Crane(this GameHost host) => GameManager.Instance!.cs!;
    public static CameraFollow Rig(this GameHost host) => CameraFollow.Of(host.Scene);
    public static RigidBody Body(this Component component) => component.GetComponent<RigidBody>()!;
    public static SceneNode OutButton(this GameHost host) => UIManager.Instance!.outButton!;

    public static void Hold(this GameHost host, params Key[] keys)
    {
        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down }) host.Input.SetKey(key, keys.Contains(key));
    }

    /// <summary>Puts a finger down mid-screen and, a frame later, drags it by <paramref name="stick"/> radii.</summary>
    public static void PressAndDrag(this GameHost host, Vector2 stick)
    {
        host.Input.SetTouch(ScreenMiddle, true);
        host.RunFrame();
        host.Input.SetTouch(ScreenMiddle + stick * StickRadius, true);
        host.RunFrame();
    }

    public static void Release(this GameHost host)
    {
        host.Input.SetTouch(ScreenMiddle, false);
        host.Hold();
    }

    /// <summary>Taps a point of the screen: down in one frame, up in the next.</summary>
    public static void Tap(this GameHost host, Vector2 pixels)
    {
        host.Input.SetTouch(pixels, true);
        host.RunFrame();
        host.Input.SetTouch(pixels, false);
        host.RunFrame();
    }

    /// <summary>The leave button's middle in pixels once it has popped up (bottom middle of the HUD, 240 up).</summary>
    public static readonly Vector2 LeaveButton = new(540, 280);

    /// <summary>Walks the character up and to the left, the way to the crane's door, until it is aboard.</summary>
    public static void WalkIntoCrane(this GameHost host)
    {
        host.Hold(Key.Up, Key.Left);
        for (int frame = 0; frame < 240 && host.Player().vehicle != PlayerSpecial.Vehicle.Crane; frame++) host.RunFrame();
        host.Hold();
        Assert.Equal(PlayerSpecial.Vehicle.Crane, host.Player().vehicle);
    }

    /// <summary>Saves the game as it stands and loads the scene again from that save, as the next start would.</summary>
    public static void SaveAndReload(this GameHost host)
    {
        host.Service<SaveGame>().SaveNow();
        host.Scene.LoadScene(host.Scene.Name);
        host.RunFrames(2);
    }

    public static void RunSeconds(this GameHost host, float seconds) => host.RunFrames((int)MathF.Round(seconds * 120));

    /// <summary>Degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>Degrees between two directions.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
