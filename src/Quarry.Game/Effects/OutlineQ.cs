using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Effects;

/// <summary>
/// Draws a coloured outline around every mesh under its object. At creation it captures the renderers of the object
/// and its active descendants (renderers that appear later, or sit under inactive objects then, are never outlined),
/// takes its own copies of the mask and fill materials, and prepares each mesh once per run: smoothed normals in uv
/// channel 3, and a whole-mesh submesh for the two outline materials to draw with. While enabled, each captured
/// renderer's list ends with the mask copy and then the fill copy. The mode picks the two passes' depth tests:
/// where the outline band shows (around the visible part, the hidden part, or both) and whether the hidden part
/// shows as a silhouette. Changes of mode, colour or width are pushed to the materials once, in the next frame.
/// </summary>
[LoadsResource(typeof(Material), MaskMaterialPath), LoadsResource(typeof(Material), FillMaterialPath)]
public sealed partial class OutlineQ : Component
{
    public enum Mode
    {
        OutlineAll = 0,
        OutlineVisible = 1,
        OutlineHidden = 2,
        OutlineAndSilhouette = 3,
        SilhouetteOnly = 4,
    }

    /// <summary>The smoothed normals of one baked mesh, one per vertex.</summary>
    public sealed class ListVector3
    {
        public List<Vector3> data = new();
    }

    public const string MaskMaterialPath = "Materials/OutlineMask";
    public const string FillMaterialPath = "Materials/OutlineFill";
    public const string MaskInstanceName = "OutlineMask (Instance)";
    public const string FillInstanceName = "OutlineFill (Instance)";
    public const string ColorProperty = "_OutlineColor";
    public const string ZTestProperty = "_ZTest";
    public const string WidthProperty = "_OutlineWidth";

    /// <summary>Meshes already prepared, by identity; shared by every outline for the whole run and never emptied,
    /// so a mesh is smoothed and given its combined submesh once, however many outlined objects use it.</summary>
    public static readonly HashSet<Mesh> registeredMeshes = new(ReferenceEqualityComparer.Instance);

    public Mode outlineMode = Mode.OutlineAll;
    public Color outlineColor = Color.White;

    /// <summary>In pixels on screen; designers keep it within 0 to 10.</summary>
    public float outlineWidth = 2f;

    /// <summary>Optional. Smooths the normals ahead, with <see cref="Bake"/>, and keeps them with the object;
    /// otherwise they are smoothed when the component is created, which can pause on large meshes.</summary>
    public bool precomputeOutline;

    public List<Mesh> bakeKeys = new();
    public List<ListVector3> bakeValues = new();

    [Transient] public Renderer[] renderers = [];
    [Transient] public Material? outlineMaskMaterial;
    [Transient] public Material? outlineFillMaterial;
    [Transient] public bool needsUpdate;

    [Transient]
    public Mode OutlineMode
    {
        get => outlineMode;
        set { outlineMode = value; needsUpdate = true; }
    }

    [Transient]
    public Color OutlineColor
    {
        get => outlineColor;
        set { outlineColor = value; needsUpdate = true; }
    }

    [Transient]
    public float OutlineWidth
    {
        get => outlineWidth;
        set { outlineWidth = value; needsUpdate = true; }
    }

    protected override void Awake()
    {
        var found = new List<Renderer>();
        Object.CollectInChildren(found, includeInactive: false);
        renderers = found.ToArray();
        var assets = Host.Content.Assets;
        outlineMaskMaterial = assets.GetResource<Material>(MaskMaterialPath).Copy(MaskInstanceName);
        outlineFillMaterial = assets.GetResource<Material>(FillMaterialPath).Copy(FillInstanceName);
        LoadSmoothNormals();
        needsUpdate = true;
    }

    protected override void OnEnable()
    {
        foreach (var renderer in renderers)
        {
            if (renderer.IsDestroyed) continue;
            var own = renderer.SharedMaterials;
            var materials = new Material[own.Length + 2];
            own.CopyTo(materials, 0);
            materials[^2] = outlineMaskMaterial!;
            materials[^1] = outlineFillMaterial!;
            renderer.SharedMaterials = materials;
        }
    }

    protected override void OnDisable()
    {
        foreach (var renderer in renderers)
        {
            if (renderer.IsDestroyed) continue;
            var materials = new List<Material>(renderer.SharedMaterials);
            materials.Remove(outlineMaskMaterial!);
            materials.Remove(outlineFillMaterial!);
            renderer.SharedMaterials = materials.ToArray();
        }
    }

    // The copies are this component's alone and hold nothing outside managed memory: letting go frees them.
    protected override void OnDestroy()
    {
        outlineMaskMaterial = null;
        outlineFillMaterial = null;
    }

    protected override void Update()
    {
        if (!needsUpdate) return;
        needsUpdate = false;
        UpdateMaterialProperties();
    }

    /// <summary>Pushes the colour, then the mask's and the fill's depth tests and the fill's width, by mode.</summary>
    public void UpdateMaterialProperties()
    {
        outlineFillMaterial!.SetColor(ColorProperty, outlineColor);
        switch (outlineMode)
        {
            case Mode.OutlineAll: SetPasses(CompareFunction.Always, CompareFunction.Always, outlineWidth); break;
            case Mode.OutlineVisible: SetPasses(CompareFunction.Always, CompareFunction.LessEqual, outlineWidth); break;
            case Mode.OutlineHidden: SetPasses(CompareFunction.Always, CompareFunction.Greater, outlineWidth); break;
            case Mode.OutlineAndSilhouette: SetPasses(CompareFunction.LessEqual, CompareFunction.Always, outlineWidth); break;
            case Mode.SilhouetteOnly: SetPasses(CompareFunction.LessEqual, CompareFunction.Greater, 0f); break;
        }
    }

    private void SetPasses(CompareFunction maskTest, CompareFunction fillTest, float width)
    {
        outlineMaskMaterial!.SetFloat(ZTestProperty, (float)maskTest);
        outlineFillMaterial!.SetFloat(ZTestProperty, (float)fillTest);
        outlineFillMaterial.SetFloat(WidthProperty, width);
    }

    /// <summary>
    /// What a level editor runs when a designer changes a value: the properties are pushed again; baked normals are
    /// dropped when precomputing is off or the two lists no longer pair up, and made afresh when it is on and none
    /// are kept.
    /// </summary>
    public void OnDesignerChange()
    {
        needsUpdate = true;
        if ((!precomputeOutline && bakeKeys.Count != 0) || bakeKeys.Count != bakeValues.Count)
        {
            bakeKeys.Clear();
            bakeValues.Clear();
        }
        if (precomputeOutline && bakeKeys.Count == 0) Bake();
    }
}
