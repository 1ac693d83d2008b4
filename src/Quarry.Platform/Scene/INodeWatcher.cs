namespace Quarry.Platform.Scene;

/// <summary>
/// Hears of nodes whose world placement changed, so a system that follows many nodes (physics) looks only at those
/// instead of asking every node each step. A watched node tells once, then again after the watcher clears its flag.
/// </summary>
internal interface INodeWatcher
{
    void NodeMoved(SceneNode node);
}
