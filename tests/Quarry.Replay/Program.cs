using System.Globalization;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Replay;

// Runs a scene headless and prints where every rigid body ended up, bit for bit, then every collision heard in the
// order heard: two runs of the same scene and seed must print the same lines, in any process.
if (args.Length != 4 || !int.TryParse(args[2], out int frames) || !int.TryParse(args[3], out int seed))
{
    Console.Error.WriteLine("usage: Quarry.Replay CONTENT_DIR SCENE FRAMES SEED");
    return 2;
}

using var host = new GameHost(new HostOptions
{
    ContentRoot = args[0],
    Seed = seed,
    ComponentAssemblies = [typeof(Scatter).Assembly],
});
host.LoadScene(args[1]);
host.RunFrames(frames, 0.02f);

foreach (var body in host.Scene.FindAll<RigidBody>().OrderBy(b => b.Object.Path, StringComparer.Ordinal))
{
    var node = body.Node;
    var p = node.Position;
    var r = node.Rotation;
    Console.WriteLine(string.Join(' ', body.Object.Path, Bits(p.X), Bits(p.Y), Bits(p.Z), Bits(r.X), Bits(r.Y), Bits(r.Z), Bits(r.W)));
}
foreach (var line in Scatter.Heard) Console.WriteLine("heard " + line);
return 0;

static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);
