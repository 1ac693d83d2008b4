using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Rocks;

/// <summary>
/// An intact wall. The first touch of a saw swaps it for its pieced wall of breakable rocks, and the swap is
/// remembered, so the intact wall is gone at every later level start and its pieced wall comes back in its place with
/// only the rocks that have not broken yet. A wall remembered with no record of its rocks (opened by an earlier
/// version of the game) comes back as nothing. Each wall counts itself into the level's progress weight, remembered
/// or not.
/// </summary>
public sealed class PlayWallHolder : Component, IContentChecked
{
    private const string SawTag = "Saw";

    public Template? piecedWall;
    public bool gold;
    public SceneObject? goldShines;

    // Once swapped or removed the wall is on its way out: a second saw in the same step must not open it again.
    private bool _gone;

    private SettingsStore Settings => Host.Service<SettingsStore>();

    protected override void Start()
    {
        if (RememberedRemoval.IsMarked(Settings, Name))
        {
            _gone = true;
            if (Settings.HasKey(OpenedWall.KeyOf(Name))) PlacePieces();
            Destroy(Object);
        }
        GameManager.Instance!.pieceCount += 1f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SawTag)) Swap();
    }

    public (string Field, string Problem)? CheckContent() =>
        piecedWall is null ? (nameof(piecedWall), "a wall needs the pieced wall that replaces it")
        : gold && goldShines is null ? (nameof(goldShines), "a gold wall needs its shine")
        : gold && piecedWall.Prototype.Node.ChildCount == 0 ? (nameof(piecedWall), "a gold wall's pieced wall needs a first piece to carry the shine")
        : null;

    private void Swap()
    {
        if (_gone) return;
        _gone = true;
        PlacePieces();
        RememberedRemoval.Mark(Settings, Name);
        Destroy(Object);
    }

    // The marker and the record of the rocks are set in the same frame, so the store never holds one without the other.
    private void PlacePieces()
    {
        var pieced = Instantiate(piecedWall!, Node.Position, Node.Rotation);
        pieced.Node.LocalScale = Node.LocalScale;
        if (gold)
        {
            // Off this wall first, so the shine outlives it, then onto the first piece it follows from now on.
            goldShines!.Node.SetParent(null, keepWorld: true);
            goldShines.Node.SetParent(pieced.Node.GetChild(0), keepWorld: true);
        }
        pieced.AddComponent<OpenedWall>().Open(Name);
    }
}
