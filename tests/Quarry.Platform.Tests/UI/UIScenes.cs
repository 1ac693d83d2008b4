/*
 * Gives the interface tests their shared steps: wrapping objects in canvas JSON, building a draw
 * list and finding a component by object name.
 */
using Quarry.Platform.Hosting;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tests.UI;

/// <summary>Small helpers for interface scenes: a canvas around some objects, and one frame's draw list.</summary>
public static class UIScenes
{
    public static string Canvas(string children, string extra = "") =>
        $$"""[ { "name": "Canvas", "components": [ { "type": "Canvas"{{extra}} } ], "children": [ {{children}} ] } ]""";

    public static UIDrawList Draw(GameHost host, ITextMeasurer? measurer = null)
    {
        var list = new UIDrawList();
        host.Scene.GetSystem<UISystem>().BuildDrawList(list, measurer ?? ApproximateTextMeasurer.Instance);
        return list;
    }

    /// <summary>
    /// Single throws unless exactly one object has the name, so a name looked up here must be
    /// unique.
    /// </summary>
    public static T Find<T>(GameHost host, string name) where T : class =>
        host.Scene.FindObjectsByName(name).Single().GetComponent<T>()!;
}
