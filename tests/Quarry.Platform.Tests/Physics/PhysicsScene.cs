using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Physics;

/// <summary>
/// A headless scene from JSON objects, stepped one 0.02 s frame (one physics step) at a time. Frame n runs step n, so
/// a message logged "@n" came after the n-th step.
/// </summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    private readonly TestWorld _world = new();

    public PhysicsScene(string objectsJson, params (string Path, string Json)[] templates)
    {
        foreach (var (path, json) in templates) _world.Write($"templates/{path}.json", json);
        _world.Scene("test", objectsJson);
        Host = _world.Host();
        Log = Host.AddService(new ContactLog());
        Host.Log.Written += (level, text) => { if (level == LogLevel.Error) Errors.Add(text); };
        Host.LoadScene("test");
    }

    public GameHost Host { get; }
    public ContactLog Log { get; }
    public List<string> Errors { get; } = new();
    public Platform.Scene.Scene Scene => Host.Scene;
    public PhysicsWorld Physics => Scene.GetSystem<PhysicsWorld>();

    public void Run(int steps = 1) => Host.RunFrames(steps, Step);

    /// <summary>Steps until the condition holds, at most the given number of steps; returns how many it took.</summary>
    public int RunUntil(Func<bool> done, int limit = 500)
    {
        for (int i = 1; i <= limit; i++)
        {
            Run();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"still not done after {limit} steps");
    }

    public SceneObject Object(string name) => Scene.FindObjectsByName(name).Single();
    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");
    public Vector3 Position(string name) => Object(name).Node.Position;

    public void Dispose() => _world.Dispose();

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public const string Ground = """{ "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [40, 1, 40] } ] }""";

    /// <summary>The same floor, logging what it hears.</summary>
    public const string ListeningGround =
        """{ "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [40, 1, 40] }, { "type": "ContactProbe" } ] }""";
}

public static class Near
{
    public static void Equal(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
