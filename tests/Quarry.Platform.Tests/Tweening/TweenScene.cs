using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Tweening;

/// <summary>Starts a headless scene from objects JSON and reaches its nodes by content id.</summary>
internal static class TweenScene
{
    public static GameHost StartTweens(this TestWorld world, string objectsJson, int seed = 1)
    {
        world.Scene("tweens", objectsJson);
        return world.Start("tweens", seed);
    }

    public static SceneNode Node(this GameHost host, string id) =>
        (host.Scene.FindById(id) ?? throw new ArgumentException($"no object with id {id}")).Node;

    public static TweenSystem Tweens(this GameHost host) => host.Scene.GetSystem<TweenSystem>();

    /// <summary>Error lines written to the host's log from now on.</summary>
    public static List<string> Errors(this GameHost host)
    {
        var errors = new List<string>();
        host.Log.Written += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        return errors;
    }
}

/// <summary>Stands in for a widget or material with a colour and a number that tweens write.</summary>
public sealed class Tinted : Component
{
    public Color color = Color.White;
    public float amount;
}
