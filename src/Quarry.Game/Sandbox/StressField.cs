using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Sandbox;

/// <summary>
/// Fills a field for measuring the game at scale: rows of the game's rocks standing on the ground in front of the
/// field's node, and the game's stones dropped behind it in two layers, the upper one into the hollows of the lower,
/// so half of them come to rest on other stones.
/// </summary>
public sealed class StressField : Component
{
    public Template? rock;
    public Mesh? rockMesh;
    public Template? stone;
    public int rocks = 2000;
    public int rocksPerRow = 50;
    public float rockSpacing = 1.6f;
    public int stones = 1000;
    public int stonesPerRow = 25;
    public float stoneSpacing = 0.8f;
    public float stoneScale = 1.5f;

    protected override void Awake()
    {
        for (int i = 0; i < rocks; i++)
        {
            var at = Node.TransformPoint(new Vector3((i % rocksPerRow - (rocksPerRow - 1) * 0.5f) * rockSpacing, 0.33f, 2f + i / rocksPerRow * rockSpacing));
            var copy = Instantiate(rock!, at, Node.Rotation, Node);
            if (rockMesh is not null) (copy.GetComponent<MeshFilter>() ?? copy.AddComponent<MeshFilter>()).SharedMesh = rockMesh;
        }

        int lower = (stones + 1) / 2;
        for (int i = 0; i < stones; i++)
        {
            bool upper = i >= lower;
            int k = upper ? i - lower : i;
            float shift = upper ? stoneSpacing * 0.5f : 0f;
            var local = new Vector3((k % stonesPerRow - (stonesPerRow - 1) * 0.5f) * stoneSpacing + shift, upper ? 2.5f : 1f,
                -2f - k / stonesPerRow * stoneSpacing - shift);
            var copy = Instantiate(stone!, Node.TransformPoint(local), Node.Rotation, Node);
            copy.Node.LocalScale = new Vector3(stoneScale);
        }
    }
}
