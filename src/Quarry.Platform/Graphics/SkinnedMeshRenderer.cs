namespace Quarry.Platform.Graphics;

/// <summary>
/// A renderer that holds its own mesh reference, as animated characters do. Bones are not simulated: the mesh is drawn
/// as it stands, which is what outlines and bounds need of it.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }

    public override Mesh? DrawMesh => SharedMesh;
}
